using System.Runtime.InteropServices;

namespace Twinreach.App;

/// <summary>
/// The desktop's clipboard as SDL (the copy MonoGame ships and has started with its window) keeps
/// it: text only, UTF-8. Without SDL or its functions, nothing is copied and nothing is read.
/// </summary>
internal static class Clipboard
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetText(byte[] text);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate nint GetText();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void Free(nint memory);

    private static readonly Lazy<SetText?> s_set = new(() => SdlLibrary.Function<SetText>("SDL_SetClipboardText"));
    private static readonly Lazy<GetText?> s_get = new(() => SdlLibrary.Function<GetText>("SDL_GetClipboardText"));
    private static readonly Lazy<Free?> s_free = new(() => SdlLibrary.Function<Free>("SDL_free"));

    /// <summary>Puts <paramref name="text"/> on the clipboard; false when it could not.</summary>
    public static bool Copy(string text)
    {
        if (s_set.Value is not { } set)
            return false;
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        return set(bytes) == 0;
    }

    /// <summary>The clipboard's text, or null when it holds none or cannot be read.</summary>
    public static string? Paste()
    {
        if (s_get.Value is not { } get)
            return null;
        nint text = get();
        if (text == 0)
            return null;
        try
        {
            string? value = Marshal.PtrToStringUTF8(text);
            return string.IsNullOrEmpty(value) ? null : value;
        }
        finally
        {
            s_free.Value?.Invoke(text);
        }
    }
}
