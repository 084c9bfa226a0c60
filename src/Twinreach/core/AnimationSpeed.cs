using Twinreach.Engine.Platform;

namespace Twinreach.Core;

/// <summary>How fast the game's own animations run: the fall of a cut arm and the slides between levels.</summary>
public enum AnimationSpeedChoice
{
    Normal,
    Fast,
    Instant,
}

/// <summary>
/// The player's "animation speed" choice, kept in the preferences. Normal keeps every timing as
/// it always was; fast runs the cut arm's fall and the level transitions at a quarter of their
/// length; instant lets them happen on the next frame. With fast or instant, keys pressed while an
/// arm falls are kept and played when play comes back, so a player typing ahead loses none.
/// The replay, the solver and the hint play at normal speed whatever the player chose.
/// </summary>
public static class AnimationSpeed
{
    public const string Key = "animation_speed";
    public const float FastFactor = 0.25f;

    public static AnimationSpeedChoice Current
    {
        get
        {
            if (GameState.Current.normalSpeedHolds > 0)
                return AnimationSpeedChoice.Normal;
            return PlatformServices.Preferences.GetString(Key) switch
            {
                "fast" => AnimationSpeedChoice.Fast,
                "instant" => AnimationSpeedChoice.Instant,
                _ => AnimationSpeedChoice.Normal,
            };
        }
    }

    public static void Set(AnimationSpeedChoice choice)
    {
        if (choice == AnimationSpeedChoice.Normal)
            PlatformServices.Preferences.DeleteKey(Key);
        else
            PlatformServices.Preferences.SetString(Key, Name(choice));
    }

    /// <summary>The next choice round the list, for a button that cycles through them.</summary>
    public static AnimationSpeedChoice Next(AnimationSpeedChoice choice) => (AnimationSpeedChoice)(((int)choice + 1) % 3);

    public static string Name(AnimationSpeedChoice choice) => choice switch
    {
        AnimationSpeedChoice.Fast => "fast",
        AnimationSpeedChoice.Instant => "instant",
        _ => "normal",
    };

    /// <summary>A duration of the normal speed at the chosen speed; at normal it is returned as it is.</summary>
    public static float Scale(float seconds) => Current switch
    {
        AnimationSpeedChoice.Fast => seconds * FastFactor,
        AnimationSpeedChoice.Instant => 0f,
        _ => seconds,
    };

    /// <summary>Whether keys pressed while an arm falls are kept for later (fast and instant).</summary>
    public static bool KeepsKeysDuringCuts => Current != AnimationSpeedChoice.Normal;

    /// <summary>Plays this game session at normal speed until the result is disposed: a replay keeps the game's own timing.</summary>
    public static IDisposable HoldNormal()
    {
        var state = GameState.Current;
        state.normalSpeedHolds++;
        return new Release(state);
    }

    private sealed class Release(GameState state) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
                return;
            _done = true;
            state.normalSpeedHolds--;
        }
    }
}
