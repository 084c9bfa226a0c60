using Twinreach.Flow;

namespace Twinreach.Services;

/// <summary>Decides which achievement a completed level earns.</summary>
public static class GooglePlayAchievements
{
    /// <summary>Run a second after each completion, a skip included, with the cut flags of the level in play.</summary>
    public static void STAT_CompletedLevel(int level) =>
        STAT_CompletedLevel(level, LevelController.hasCutArmThisLevel, LevelController.hasCutArmThisAttempt);

    /// <summary>The achievement a completed level earns, given whether an arm was cut on it and in the winning attempt.</summary>
    public static void STAT_CompletedLevel(int level, bool cutThisLevel, bool cutThisAttempt)
    {
        switch (level)
        {
            case 0: GooglePlayHelper.GetAch_ShakeAHand(); break;
            case 9: GooglePlayHelper.GetAch_Complete10(); break;
            case 10 when !cutThisLevel: GooglePlayHelper.GetAch_Level10NoArmCut(); break;
            case 11 when cutThisAttempt: GooglePlayHelper.GetAch_Level11ArmCutHandshake(); break;
            case 18 when !cutThisLevel: GooglePlayHelper.GetAch_Level18NoArmCut(); break;
            case 19: GooglePlayHelper.GetAch_Complete20(); break;
            case 29: GooglePlayHelper.GetAch_Complete30(); break;
        }
    }
}
