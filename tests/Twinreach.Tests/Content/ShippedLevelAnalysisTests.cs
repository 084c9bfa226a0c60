using Twinreach.Engine.Maths;
using Twinreach.Board;
using Twinreach.Content;
using Twinreach.Tests.Support;
using Twinreach.Tools;

namespace Twinreach.Tests.Content;

/// <summary>
/// The shipped set measured by the designer's analysis, once, on every core, with a state limit
/// that keeps it to a few seconds (a level whose walk stops there is measured on the positions
/// met, which for every property below is a lower bound or the same answer).
/// </summary>
public sealed class ShippedLevelAnalysisTests
{
    private static readonly Lazy<List<LevelAnalysis>> s_analyses = new(() =>
    {
        var (levels, errors) = LevelLoader.LoadFolder(Levels.ShippedFolder);
        Assert.Empty(errors);
        return Analyzer.AnalyzeAll(levels, maxStates: 200_000);
    });

    private static List<LevelAnalysis> Analyses => s_analyses.Value;

    [Fact]
    public void Every_level_is_solved_at_its_par_header()
    {
        var headers = LevelLoader.LoadFolder(Levels.ShippedFolder).Levels;
        Assert.Equal(30, Analyses.Count);
        Assert.All(Analyses.Zip(headers), pair => Assert.Equal(pair.Second.Par, pair.First.Par));
    }

    // Forbidding a mechanic only takes moves away, so a level whose whole walk fits in the limit
    // is searched to the end without each mechanic too: null there means it cannot be solved.
    [Fact]
    public void From_level_05_on_every_level_names_what_it_forces_and_cannot_be_solved_near_par_without_it()
    {
        var levels = LevelLoader.LoadFolder(Levels.ShippedFolder).Levels;
        for (int i = 5; i < Analyses.Count; i++)
        {
            var a = Analyses[i];
            Assert.True(a.Complete, $"{a.File}: the walk stopped at {a.States} positions");
            Assert.NotEmpty(levels[i].Forces);
            Assert.All(levels[i].Forces, mechanic => Assert.True(a.ParWithout[mechanic] is not { } without || without > a.Par + Verifier.ForcedMargin,
                $"{a.File}: without {mechanic} it is solved in {a.ParWithout[mechanic]} moves (par {a.Par})"));
        }
    }

    [Fact]
    public void From_level_04_on_walking_the_hands_toward_each_other_never_solves_a_level()
    {
        Assert.All(Analyses.Skip(4), a => Assert.False(a.GreedySolves, $"{a.File}: the greedy player solves it"));
    }

    // Every level from 05 sets a trap: a fifth of the positions within par moves, a quarter from
    // 20, can no longer reach the handshake.
    [Fact]
    public void From_level_05_on_a_share_of_the_positions_within_par_is_lost()
    {
        for (int i = 5; i < Analyses.Count; i++)
        {
            var a = Analyses[i];
            double least = i >= 20 ? 0.25 : 0.2;
            Assert.True(a.LostWithinPar >= least, $"{a.File}: {a.LostWithinPar:P1} of the positions within par are lost, fewer than {least:P0}");
        }
    }

    [Fact]
    public void From_level_01_on_every_block_loose_hand_button_and_door_matters()
    {
        Assert.All(Analyses.Skip(1), a => Assert.True(a.Decorations.Count == 0, $"{a.File}: {string.Join(", ", a.Decorations)} do not change the par"));
    }

    [Fact]
    public void From_level_13_on_a_level_has_one_plan_at_par_and_an_idea_at_most_one_other_level_shares()
    {
        var levels = LevelLoader.LoadFolder(Levels.ShippedFolder).Levels;
        Assert.All(Analyses.Skip(13), a => Assert.True(a.Plans == 1, $"{a.File}: {a.Plans} plans at par"));
        var ideas = levels.Skip(13).GroupBy(l => string.Join(", ", l.Forces.Order(StringComparer.Ordinal)));
        Assert.All(ideas, idea => Assert.True(idea.Count() <= 2,
            $"forces {idea.Key}: {string.Join(", ", idea.Select(l => Path.GetFileName(l.File)))}"));
    }

    // Info lines teach rules: none tells the player what to do, and from level 13 on a level shows
    // at most one, for a rule met there for the first time.
    [Fact]
    public void Info_lines_state_rules_and_from_level_13_on_a_level_has_at_most_one()
    {
        var levels = LevelLoader.LoadFolder(Levels.ShippedFolder).Levels;
        var telling = new System.Text.RegularExpressions.Regex(@"\b(you|your|let|drag|go round|step onto|push\b.*\bto)\b",
            System.Text.RegularExpressions.RegexOptions.IgnoreCase);
        Assert.All(levels.SelectMany(l => l.Info.Select(line => (l.File, line))),
            info => Assert.False(telling.IsMatch(info.line), $"{Path.GetFileName(info.File)}: \"{info.line}\""));
        Assert.All(levels.Skip(13), l => Assert.True(l.Info.Count <= 1, $"{Path.GetFileName(l.File)}: {l.Info.Count} info lines"));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        Assert.All(levels.SelectMany(l => l.Info), line => Assert.True(seen.Add(line), $"\"{line}\" is shown twice"));
    }

    // A door closing on a base forces a restart: some level lets a player walk into that within
    // par moves, with every element of it needed.
    [Fact]
    public void Some_level_lets_a_door_close_on_a_base_within_par()
    {
        var levels = LevelLoader.LoadFolder(Levels.ShippedFolder).Levels;
        var trapped = new System.Collections.Concurrent.ConcurrentBag<int>();
        Parallel.For(0, levels.Count, i =>
        {
            if (Analyses[i].Par is { } par && Analyses[i].Decorations.Count == 0
                && RestrictedSearch.Reach(levels[i], MoveEffect.Restart, 200_000, par).Solution is not null)
                trapped.Add(i);
        });
        Assert.NotEmpty(trapped);
    }

    // The interactions no earlier pass set: each is in a level, and what makes it is needed there.
    [Fact]
    public void A_toggle_that_starts_pressed_a_button_pressed_under_a_base_and_a_door_on_three_buttons_are_each_needed_somewhere()
    {
        var levels = LevelLoader.LoadFolder(Levels.ShippedFolder).Levels;
        string Name(LevelData l, ButtonSetup b) => $"{l.Buttons.Single(t => t.Cell == b.Cell).Kind} at ({b.Cell.X}, {b.Cell.Y})";
        bool Needed(int i, ButtonSetup b) => Analyses[i].Necessary.Contains(Name(levels[i], b));
        bool Kind(LevelData l, ButtonSetup b, string kind) => l.Buttons.Single(t => t.Cell == b.Cell).Kind == kind;

        Assert.Contains(Enumerable.Range(0, levels.Count), i => levels[i].LevelButtons
            .Any(b => b.Pressed && Kind(levels[i], b, "buttonTogglePressed") && Needed(i, b)));
        Assert.Contains(Enumerable.Range(0, levels.Count), i => levels[i].LevelButtons
            .Any(b => b.Pressed && (b.Cell == levels[i].Left.BaseCell || b.Cell == levels[i].Right.BaseCell) && Needed(i, b)));
        Assert.Contains(Enumerable.Range(0, levels.Count), i => levels[i].LevelButtons
            .SelectMany(b => b.Doors.Select(d => (Door: d, Button: b))).GroupBy(p => p.Door)
            .Any(door => door.Count() >= 3 && door.All(p => Needed(i, p.Button))));
    }

    [Fact]
    public void From_level_05_on_at_most_three_quarters_of_a_solution_is_walking_and_from_13_on_three_fifths()
    {
        for (int i = 5; i < Analyses.Count; i++)
        {
            var a = Analyses[i];
            double most = i >= 13 ? 0.6 : 0.75;
            Assert.True(a.WalkingShare <= most, $"{a.File}: {a.WalkingShare:P0} of the solution is walking, more than {most:P0}");
        }
    }

    [Fact]
    public void After_level_12_no_level_is_more_than_a_fifth_easier_than_the_hardest_before_it()
    {
        double best = Analyses.Take(13).Max(a => a.Difficulty);
        for (int i = 13; i < Analyses.Count; i++)
        {
            var a = Analyses[i];
            Assert.True(a.Difficulty >= 0.8 * best, $"{a.File}: difficulty {a.Difficulty}, the hardest before it {best}");
            best = Math.Max(best, a.Difficulty);
        }
    }

    [Theory]
    [InlineData(19, new[] { SolutionMechanics.Push, SolutionMechanics.Buttons, "crushes" })]
    [InlineData(22, new[] { SolutionMechanics.Push, SolutionMechanics.Buttons, SolutionMechanics.Cuts })]
    public void A_toggle_and_a_held_button_on_one_door_are_both_needed_where_they_meet(int index, string[] forced)
    {
        var analysis = Analyses[index];
        var level = LevelLoader.LoadFolder(Levels.ShippedFolder).Levels[index];
        HashSet<CellCoord> DoorsOf(string kind) => level.LevelButtons
            .Where(b => level.Buttons.Single(t => t.Cell == b.Cell).Kind == kind).SelectMany(b => b.Doors).ToHashSet();
        Assert.True(DoorsOf("buttonToggle").Overlaps(DoorsOf("button")), $"{analysis.File}: no door has both a toggle and a held button");
        Assert.Empty(analysis.Decorations);
        Assert.Equal(1, analysis.Plans);
        Assert.All(forced, mechanic => Assert.Contains(mechanic, analysis.Forced));
    }

    // Level 06's toggle starts pressed under its block, level 21 has a loose hand on the map from
    // the start: each is needed (taken away, the par changes).
    [Theory]
    [InlineData(6, "buttonTogglePressed")]
    [InlineData(21, "pushableHand")]
    public void The_element_a_level_starts_with_is_needed(int index, string kind)
    {
        var analysis = Analyses[index];
        var need = Assert.Single(analysis.Elements, e => e.Element.StartsWith(kind + " ", StringComparison.Ordinal));
        Assert.NotEqual(analysis.Par, need.ParWithout);
        Assert.Empty(analysis.Decorations);
        var level = LevelLoader.LoadFolder(Levels.ShippedFolder).Levels[index];
        if (kind.StartsWith("button", StringComparison.Ordinal))
            Assert.True(Assert.Single(level.LevelButtons, b => level.Buttons.Single(t => t.Cell == b.Cell).Kind == kind).Pressed);
    }

    // Level 16's handshake takes the left arm's last segment: one segment less and it cannot be solved.
    [Fact]
    public void Level_16_is_solved_with_exactly_the_length_of_the_left_arm()
    {
        var level = LevelLoader.LoadFolder(Levels.ShippedFolder).Levels[16];
        using (var solver = new Solver(level))
            Assert.NotNull(solver.Solve(maxStates: 200_000).Solution);
        var shorter = level with { Left = level.Left with { MaxLength = level.Left.MaxLength - 1 } };
        using (var solver = new Solver(shorter))
            Assert.Null(solver.Solve(maxStates: 200_000).Solution);
    }

    // In level 20 the cut is made by the other hand: the move that pushes the right base onto its
    // button drags the right arm into the doorway that button shuts.
    [Fact]
    public void Level_20_cuts_the_right_arm_with_the_push_that_drags_it_into_the_doorway()
    {
        var analysis = Analyses[20];
        Assert.Equal(1, analysis.Plans);
        Assert.Contains(SolutionMechanics.BasePush, analysis.Forced);
        Assert.Contains(SolutionMechanics.Cuts, analysis.Forced);
        var level = LevelLoader.LoadFolder(Levels.ShippedFolder).Levels[20];
        var model = new Twinreach.Board.Model.BoardModel(level);
        var effects = new MoveEffects(model);
        var made = new List<(bool Left, MoveEffect Effect)>();
        foreach (var token in ReplayScript.Parse(analysis.Solution!).Where(t => t.IsMove))
        {
            effects.Before();
            model.TryMove(token.IsLeftHand, token.Dir);
            if (!model.IsSettled)
                model.Settle();
            made.Add((token.IsLeftHand, effects.After()));
        }
        var cut = Assert.Single(made, m => m.Effect.HasFlag(MoveEffect.Cut));
        Assert.True(cut.Left && cut.Effect.HasFlag(MoveEffect.BasePush), $"the cut came with {cut.Effect}");
    }

    // Level 17's buttons latch (its action line): with held buttons the right hand could not open
    // the door again once the block has shut it, so the level could not be solved at all.
    [Fact]
    public void Level_17_cannot_be_solved_when_its_buttons_are_held_instead_of_latched()
    {
        var level = LevelLoader.LoadFolder(Levels.ShippedFolder).Levels[17];
        Assert.NotEmpty(level.ActionOverrides);
        using (var solver = new Solver(level))
            Assert.NotNull(solver.Solve(maxStates: 200_000).Solution);
        using (var solver = new Solver(level with { ActionOverrides = new Dictionary<string, ButtonActionType>() }))
            Assert.Null(solver.Solve(maxStates: 200_000).Solution);
    }

    // Loose hands placed on the map and buttons that start pressed are needed where they are used.
    [Theory]
    [InlineData(24)]
    [InlineData(25)]
    [InlineData(28)]
    [InlineData(29)]
    public void Loose_hands_placed_on_the_map_and_buttons_that_start_pressed_matter(int index)
    {
        var analysis = Analyses[index];
        var level = LevelLoader.LoadFolder(Levels.ShippedFolder).Levels[index];
        var placed = level.Elements.Where(e => e.Kind == "pushableHand")
            .Concat(level.Buttons.Where(b => level.LevelButtons.Any(p => p.Pressed && p.Cell == b.Cell)))
            .Select(t => $"{t.Kind} at ({t.Cell.X}, {t.Cell.Y})").ToList();
        Assert.NotEmpty(placed);
        Assert.All(placed, element => Assert.Contains(element, analysis.Necessary));
        Assert.Empty(analysis.Decorations);
    }

    // Level 25 is made with exactly the length of the right arm: its last segment makes the handshake.
    [Fact]
    public void Level_25_cannot_be_solved_with_one_segment_less_on_the_right_arm()
    {
        var level = LevelLoader.LoadFolder(Levels.ShippedFolder).Levels[25];
        using (var full = new Solver(level))
            Assert.Equal(level.Par, full.Solve().Solution?.Length);
        using var shorter = new Solver(level with { Right = level.Right with { MaxLength = level.Right.MaxLength - 1 } });
        var result = shorter.Solve();
        Assert.False(result.GaveUp);
        Assert.Null(result.Solution);
    }

    [Fact]
    public void The_tutorials_are_small_and_each_forces_what_it_teaches()
    {
        var holdTheDoor = Analyses[5];
        Assert.True(holdTheDoor.Complete);
        Assert.True(holdTheDoor.States < 10_000, $"level 05 has {holdTheDoor.States} positions");
        string[][] taught =
        {
            [], [], [], [SolutionMechanics.Push], [SolutionMechanics.BasePush], [SolutionMechanics.Push, SolutionMechanics.Buttons],
            [SolutionMechanics.Buttons], [SolutionMechanics.Buttons, "crushes"], [SolutionMechanics.Buttons, SolutionMechanics.Cuts],
        };
        for (int i = 0; i < taught.Length; i++)
            Assert.All(taught[i], mechanic => Assert.Contains(mechanic, Analyses[i].Forced));
    }

    // Level 11's first cut leaves the hand that holds the way open; the second, as the right hand
    // steps off its button into the handshake, comes after the level is solved and is no use.
    [Fact]
    public void Level_11_cannot_be_solved_without_a_cut_before_the_handshake()
    {
        var letGo = Analyses[11];
        Assert.False(letGo.GreedySolves);
        Assert.Contains(SolutionMechanics.Buttons, letGo.Forced);
        Assert.Null(letGo.ParWithout["cut"]);
        var level = LevelLoader.LoadFolder(Levels.ShippedFolder).Levels[11];
        var model = new Twinreach.Board.Model.BoardModel(level);
        var effects = new MoveEffects(model);
        var cuts = new List<int>();
        var moves = ReplayScript.Parse(letGo.Solution!).Where(t => t.IsMove).ToList();
        for (int i = 0; i < moves.Count; i++)
        {
            effects.Before();
            model.TryMove(moves[i].IsLeftHand, moves[i].Dir);
            if (!model.IsSettled)
                model.Settle();
            if (effects.After().HasFlag(MoveEffect.Cut))
                cuts.Add(i);
        }
        Assert.Equal(2, cuts.Count);
        Assert.True(cuts[0] < moves.Count - 1 && cuts[1] == moves.Count - 1, $"cuts on moves {string.Join(", ", cuts)} of {moves.Count}");
    }
}
