/*
 * Checks how tile kinds are compared and how the tile pool registers itself. The first four tests
 * need no scene: they call the static Level.Match overloads or ask a fresh pool about its kinds.
 * The last test needs a real Scene, because a pool takes or loses its registration as its object
 * is created and destroyed.
 */
using Twinreach.Board;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tiles;

namespace Twinreach.Tests.Board;

public sealed class MatchTests
{
    [Fact]
    public void Kinds_match_by_name_never_by_object()
    {
        Assert.True(Level.Match(new TileKind("hand"), new TileKind("hand")));
        Assert.False(Level.Match(new TileKind("hand"), new TileKind("L_hand")));
        Assert.True(Level.Match("wall", new TileKind("wall")));
        Assert.False(Level.Match((string?)null, new TileKind("wall")));
        // Against an array, one equal name is enough; an empty array or a null name gives false,
        // not an exception.
        Assert.True(Level.Match(new TileKind("b"), new[] { new TileKind("a"), new TileKind("b") }));
        Assert.False(Level.Match(new TileKind("a"), Array.Empty<TileKind>()));
        Assert.False(Level.Match((string?)null, new[] { new TileKind("a") }));
    }

    [Fact]
    public void Matching_a_cell_against_no_kind_is_false_whatever_the_cell_holds()
    {
        var layer = new TileLayer("button");
        var cell = new CellCoord(0, 0);
        Assert.False(Level.Match(layer, cell, null));
        layer.SetTile(cell, new TileKind("doorClosed"));
        // The tile is now doorClosed, yet a null kind still gives false.
        Assert.False(Level.Match(layer, cell, null));
        Assert.True(Level.Match(layer, cell, new TileKind("doorClosed")));
        // With a real kind, a cell that was never set throws, so callers must know the cell is
        // filled. The null kind above returned false even while its cell was empty.
        Assert.Throws<InvalidOperationException>(() => Level.Match(layer, new CellCoord(5, 5), new TileKind("doorClosed")));
    }

    [Theory]
    [InlineData("button", true)]
    [InlineData("buttonPressed", true)]
    [InlineData("buttonToggle", true)]
    [InlineData("buttonTogglePressed", true)]
    [InlineData("doorOpen", false)]
    [InlineData("doorClosed", false)]
    [InlineData("Button", false)]
    public void Only_the_four_button_kinds_are_buttons(string name, bool isButton) =>
        Assert.Equal(isButton, TilePool.WithDefaultKinds().ButtonMatch(name));

    [Fact]
    public void The_pool_holds_23_differently_named_kinds()
    {
        var kinds = TilePool.WithDefaultKinds().AllKinds;
        Assert.Equal(23, kinds.Count);
        Assert.Equal(23, kinds.Select(k => k.Name).Distinct().Count());
        // Comparing the two results proves that "L_" occurs in a kind name only as its prefix.
        Assert.All(kinds, k => Assert.Equal(k.Name.StartsWith("L_", StringComparison.Ordinal), k.Name.Contains("L_")));
    }

    [Fact]
    public void A_second_pool_removes_its_own_object_and_the_first_stays_registered()
    {
        using var scene = new Scene();
        var first = scene.CreateObject("pool 1").AddComponent(TilePool.WithDefaultKinds());
        var secondObject = scene.CreateObject("pool 2");
        secondObject.AddComponent(TilePool.WithDefaultKinds());

        Assert.True(secondObject.IsDestroyed);
        Assert.Same(first, TilePool.i);

        // Destroying the registered pool must clear the registration; otherwise the third pool
        // would be turned away like the second.
        scene.Destroy(first.GameObject);
        Assert.Null(TilePool.i);
        var third = scene.CreateObject("pool 3").AddComponent(TilePool.WithDefaultKinds());
        Assert.Same(third, TilePool.i);
    }
}
