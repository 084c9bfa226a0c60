using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tiles;
using Twinreach.Presentation;

namespace Twinreach.Board;

/// <summary>
/// One level: its three tile layers, its two hands, its button listener and the model of its
/// rules, which the components present. The <c>Match</c> family compares kinds as the game
/// always has: by name, never by object.
/// </summary>
public sealed partial class Level : Component
{
    public string levelName = "";
    public HideShowRectTransform? infoTextPopup;
    public ButtonListener buttonListener = null!;
    public TileLayer handTilemap = new("hand");
    public TileLayer elementTilemap = new("element");
    public TileLayer buttonTilemap = new("button");
    public HandMovement handLeft = null!;
    public HandMovement handRight = null!;

    /// <summary>The rules of this level's board, built from the same level data as the scene; the components show what it does.</summary>
    public Model.BoardModel model = null!;

    /// <summary>Button kinds whose action this level sets itself; every other kind acts as the kind says.</summary>
    public IReadOnlyDictionary<string, ButtonActionType> buttonActionOverrides = new Dictionary<string, ButtonActionType>();

    /// <summary>What a button of kind <paramref name="kind"/> does to its doors in this level.</summary>
    public ButtonActionType ActionTypeOf(ButtonTile kind) =>
        buttonActionOverrides.TryGetValue(kind.Name, out var action) ? action : kind.buttonActionType;

    protected override void Awake()
    {
        buttonListener = GetComponent<ButtonListener>()
            ?? throw new InvalidOperationException($"Level '{levelName}' has no ButtonListener on its object.");
        TakePlay();
    }

    protected override void OnEnable() => infoTextPopup?.Show(null);

    protected override void OnDisable() => infoTextPopup?.Hide(null);

    public static bool Match(TileKind tileA, TileKind tileB) =>
        Required(tileA, nameof(tileA)).Name == Required(tileB, nameof(tileB)).Name;

    public static bool Match(TileKind match, IReadOnlyList<TileKind> tiles)
    {
        Required(tiles, nameof(tiles));
        foreach (var tile in tiles)
            if (Required(tile, nameof(tiles)).Name == Required(match, nameof(match)).Name)
                return true;
        return false;
    }

    public static bool Match(string? match, IReadOnlyList<TileKind> tiles)
    {
        Required(tiles, nameof(tiles));
        foreach (var tile in tiles)
            if (Required(tile, nameof(tiles)).Name == match)
                return true;
        return false;
    }

    public static bool Match(string? match, TileKind tile) =>
        match is not null && Required(tile, nameof(tile)).Name == match;

    /// <summary>
    /// True when the cell holds a kind with the name of <paramref name="tile"/>; false at once for a
    /// null <paramref name="tile"/>. Callers ask only at cells that hold a kind.
    /// </summary>
    public static bool Match(TileLayer tilemap, CellCoord pos, TileKind? tile)
    {
        var inCell = Required(tilemap, nameof(tilemap)).GetTile(pos);
        if (tile is null)
            return false;
        return (inCell ?? throw new InvalidOperationException($"Match asked about empty cell {pos} of the {tilemap.Name} layer.")).Name == tile.Name;
    }

    // A missing kind, list or layer is a fault of the level content: stop the operation loudly.
    private static T Required<T>(T? value, string what) where T : class =>
        value ?? throw new InvalidOperationException($"Level content fault: {what} is missing.");
}
