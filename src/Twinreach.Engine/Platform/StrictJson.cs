using System.Text.Json;
using System.Text.Json.Nodes;

namespace Twinreach.Engine.Platform;

/// <summary>
/// Reads the game's own JSON files strictly: a duplicate key, nesting past <see cref="MaxDepth"/>,
/// comments, trailing commas or a non-finite number anywhere is a <see cref="JsonException"/>, so
/// a hand-edited file is either read as written or set aside whole.
/// </summary>
public static class StrictJson
{
    public const int MaxDepth = 16;

    private static readonly JsonDocumentOptions s_options = new() { MaxDepth = MaxDepth };

    public static JsonNode Parse(ReadOnlySpan<byte> utf8)
    {
        using (var document = JsonDocument.Parse(utf8.ToArray(), s_options))
        {
            try
            {
                Check(document.RootElement, "the file");
            }
            catch (InvalidOperationException e)
            {
                // A key or a string whose bytes are not UTF-8: the reader finds it only when it reads it as text.
                throw new JsonException($"the file holds text that is not UTF-8 ({e.Message})", e);
            }
        }
        return JsonNode.Parse(utf8, documentOptions: s_options) ?? throw new JsonException("the file holds null");
    }

    /// <summary>A number as a float, refused when it does not fit one.</summary>
    public static float FiniteFloat(JsonNode node, string what)
    {
        float value = node.GetValue<float>();
        return float.IsFinite(value) ? value : throw new JsonException($"{what} is not a finite number");
    }

    private static void Check(JsonElement element, string where)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject())
                {
                    if (!seen.Add(property.Name))
                        throw new JsonException($"the key '{property.Name}' appears twice in {where}");
                    Check(property.Value, $"'{property.Name}'");
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    Check(item, where);
                break;
            case JsonValueKind.Number when !element.TryGetDouble(out double number) || !double.IsFinite(number):
                throw new JsonException($"a number in {where} is too large");
        }
    }
}
