/*
 * Pairs achievement ids with display text in a fixed list, which Find searches by id; the
 * conditions themselves are coded in GooglePlayAchievements, so a change to either must be matched
 * in the other.
 */
namespace Twinreach.Services;

/// <summary>How each achievement is shown to the player: its title and what earns it.</summary>
public static class AchievementCatalogue
{
    public sealed record Entry(string Id, string Title, string Description);

    public static IReadOnlyList<Entry> All { get; } = new Entry[]
    {
        new(GPGSIds.achievement, "Shake a Hand", "Solve level 0, the first."),
        new(GPGSIds.achievement_wasnt_that_level_9, "Wasn't That Level 9?", "Solve level 9, the tenth."),
        new(GPGSIds.achievement_spare_an_arm, "Spare an Arm", "Solve level 10 without losing an arm."),
        new(GPGSIds.achievement_its_a_bug_not_a_feature, "It's a Bug, Not a Feature", "Solve level 11 while a cut arm is still falling away."),
        new(GPGSIds.achievement_use_the_box, "Use the Box", "Solve level 18 without losing an arm."),
        new(GPGSIds.achievement_one_for_each_finger, "One for Each Finger", "Solve level 19, the twentieth."),
        new(GPGSIds.achievement_master_of_twinreach, "Master of Twinreach", "Solve level 29, the thirtieth and last."),
    };

    /// <summary>
    /// Compares ids exactly, case included, and gives null for an id that is not listed, so callers
    /// must handle that.
    /// </summary>
    public static Entry? Find(string id) => All.FirstOrDefault(entry => entry.Id == id);
}
