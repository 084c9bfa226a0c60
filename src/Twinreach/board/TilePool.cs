using Twinreach.Core;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tiles;

namespace Twinreach.Board;

/// <summary>
/// The tile kinds the rules know, held once for the whole game. Hand kinds without a prefix are
/// the right hand's, those with "L_" the left hand's; blocks, walls, doors and buttons serve both.
/// </summary>
public sealed class TilePool : Component
{
    /// <summary>The registered pool, or null when there is none (or its object was destroyed).</summary>
    public static TilePool? i => GameState.Current.tilePool is { IsDestroyed: false } pool ? pool : null;

    public TileKind hand = null!;
    public TileKind handBase = null!;
    public TileKind handBaseR = null!;
    public TileKind handshake = null!;
    public TileKind handPressButton = null!;
    public TileKind armLine = null!;
    public TileKind armBend = null!;
    public TileKind pushable = null!;
    public TileKind pushableHand = null!;
    public TileKind wall = null!;
    public TileKind doorClosed = null!;
    public TileKind doorOpen = null!;
    public ButtonTile buttonPressed = null!;
    public ButtonTile button = null!;
    public ButtonTile buttonToggle = null!;
    public ButtonTile buttonTogglePressed = null!;
    public TileKind L_hand = null!;
    public TileKind L_armLine = null!;
    public TileKind L_armBend = null!;
    public TileKind L_handPressButton = null!;
    public TileKind L_handBase = null!;
    public TileKind L_handBaseR = null!;
    public TileKind L_handshake = null!;

    /// <summary>A pool filled with the game's 23 kinds, named after their fields.</summary>
    public static TilePool WithDefaultKinds()
    {
        var pool = new TilePool();
        pool.hand = new TileKind(nameof(hand));
        pool.handBase = new TileKind(nameof(handBase));
        pool.handBaseR = new TileKind(nameof(handBaseR));
        pool.handshake = new TileKind(nameof(handshake));
        pool.handPressButton = new TileKind(nameof(handPressButton));
        pool.armLine = new TileKind(nameof(armLine));
        pool.armBend = new TileKind(nameof(armBend));
        pool.pushable = new TileKind(nameof(pushable));
        pool.pushableHand = new TileKind(nameof(pushableHand));
        pool.wall = new TileKind(nameof(wall));
        pool.doorClosed = new TileKind(nameof(doorClosed));
        pool.doorOpen = new TileKind(nameof(doorOpen));
        // A plain button holds its doors open only while something stands on it; the others toggle.
        pool.buttonPressed = new ButtonTile(nameof(buttonPressed), ButtonActionType.DoorHoldOpen);
        pool.button = new ButtonTile(nameof(button), ButtonActionType.DoorToggle);
        pool.buttonToggle = new ButtonTile(nameof(buttonToggle), ButtonActionType.DoorToggle);
        pool.buttonTogglePressed = new ButtonTile(nameof(buttonTogglePressed), ButtonActionType.DoorToggle);
        pool.L_hand = new TileKind(nameof(L_hand));
        pool.L_armLine = new TileKind(nameof(L_armLine));
        pool.L_armBend = new TileKind(nameof(L_armBend));
        pool.L_handPressButton = new TileKind(nameof(L_handPressButton));
        pool.L_handBase = new TileKind(nameof(L_handBase));
        pool.L_handBaseR = new TileKind(nameof(L_handBaseR));
        pool.L_handshake = new TileKind(nameof(L_handshake));
        return pool;
    }

    /// <summary>All 23 kinds in the pool's order.</summary>
    public IReadOnlyList<TileKind> AllKinds => new TileKind[]
    {
        hand, handBase, handBaseR, handshake, handPressButton, armLine, armBend, pushable, pushableHand, wall,
        doorClosed, doorOpen, buttonPressed, button, buttonToggle, buttonTogglePressed,
        L_hand, L_armLine, L_armBend, L_handPressButton, L_handBase, L_handBaseR, L_handshake,
    };

    /// <summary>The pool's kind named <paramref name="name"/>, or null.</summary>
    public TileKind? KindNamed(string name)
    {
        foreach (var kind in AllKinds)
            if (kind.Name == name)
                return kind;
        return null;
    }

    protected override void Awake()
    {
        // One pool for the whole game: a second one removes itself and the first stays.
        if (i is { } registered && registered != this)
        {
            Scene.Destroy(GameObject);
            return;
        }
        GameState.Current.tilePool = this;
    }

    public TileKind GetHand(bool isLeftHand) => isLeftHand ? L_hand : hand;
    public TileKind GetHandPressButton(bool isLeftHand) => isLeftHand ? L_handPressButton : handPressButton;
    public TileKind GetArmLine(bool isLeftHand) => isLeftHand ? L_armLine : armLine;
    public TileKind GetArmBend(bool isLeftHand) => isLeftHand ? L_armBend : armBend;
    public TileKind GetHandBase(bool isLeftHand) => isLeftHand ? L_handBase : handBase;
    public TileKind GetHandBaseR(bool isLeftHand) => isLeftHand ? L_handBaseR : handBaseR;
    public TileKind GetHandshake(bool isLeftHand) => isLeftHand ? L_handshake : handshake;

    /// <summary>True when <paramref name="toMatch"/> is the name of one of the four button kinds; doors are not buttons.</summary>
    public bool ButtonMatch(string toMatch) =>
        toMatch == buttonPressed.Name || toMatch == button.Name || toMatch == buttonToggle.Name || toMatch == buttonTogglePressed.Name;
}
