/*
 * Matches a zero-based level number, and for some levels the arm-cut flags of LevelController, to
 * one unlock call on GooglePlayHelper; other levels do nothing.
 */
using Twinreach.Flow;

namespace Twinreach.Services;

/// <summary>Decides which achievement a completed level earns.</summary>
public static class GooglePlayAchievements
{
    /// <summary>Run a second after each completion, a skip included.</summary>
    public static void STAT_CompletedLevel(int level)
    {
        switch (level)
        {
            case 0: GooglePlayHelper.GetAch_ShakeAHand(); break;
            case 9: GooglePlayHelper.GetAch_Complete10(); break;
            // The flag is read when this runs, not when the level was solved. If the guard fails,
            // no case matches and nothing is unlocked.
            case 10 when !LevelController.hasCutArmThisLevel: GooglePlayHelper.GetAch_Level10NoArmCut(); break;
            case 11 when LevelController.hasCutArmThisAttempt: GooglePlayHelper.GetAch_Level11ArmCutHandshake(); break;
            case 18 when !LevelController.hasCutArmThisLevel: GooglePlayHelper.GetAch_Level18NoArmCut(); break;
            case 19: GooglePlayHelper.GetAch_Complete20(); break;
            case 29: GooglePlayHelper.GetAch_Complete30(); break;
        }
    }
}
