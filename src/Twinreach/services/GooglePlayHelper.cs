using Twinreach.Engine.Diagnostics;

namespace Twinreach.Services;

/// <summary>
/// The game-service wrapper. The desktop build has no platform game service to sign in to, so
/// level events are written to the log, where a player's or a tester's report can show them.
/// </summary>
public static class GooglePlayHelper
{
    /// <summary>Reports one event of level <paramref name="level"/>.</summary>
    public static void SendLevelEvent(int level, LevelEventType type) =>
        GameLog.Info($"level {level} event {type}");
}
