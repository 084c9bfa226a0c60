namespace Twinreach.Board.Model;

/// <summary>
/// The tile kinds of the board as the rules model holds them: one small number each, so a cell of
/// a layer is one byte (the kind in the low five bits, its quarter turns above). The names are the
/// tile pool's, and <see cref="KindNames"/> maps between the two.
/// </summary>
public enum Kind : byte
{
    None = 0,
    hand, handBase, handBaseR, handshake, handPressButton, armLine, armBend,
    pushable, pushableHand, wall, doorClosed, doorOpen,
    buttonPressed, button, buttonToggle, buttonTogglePressed,
    L_hand, L_armLine, L_armBend, L_handPressButton, L_handBase, L_handBaseR, L_handshake,
}

/// <summary>The kinds by name, and the hand-specific kinds of either hand.</summary>
public static class KindNames
{
    private static readonly Dictionary<string, Kind> s_byName =
        Enum.GetValues<Kind>().Where(k => k != Kind.None).ToDictionary(k => k.ToString(), k => k, StringComparer.Ordinal);

    private static readonly string[] s_names = Enum.GetValues<Kind>().Select(k => k == Kind.None ? "" : k.ToString()).ToArray();

    /// <summary>The kind named <paramref name="name"/>; false for a name the pool does not hold.</summary>
    public static bool TryParse(string name, out Kind kind) => s_byName.TryGetValue(name, out kind);

    public static string Name(Kind kind) => s_names[(int)kind];

    public static Kind Hand(bool left) => left ? Kind.L_hand : Kind.hand;
    public static Kind HandPressButton(bool left) => left ? Kind.L_handPressButton : Kind.handPressButton;
    public static Kind ArmLine(bool left) => left ? Kind.L_armLine : Kind.armLine;
    public static Kind ArmBend(bool left) => left ? Kind.L_armBend : Kind.armBend;
    public static Kind HandBase(bool left) => left ? Kind.L_handBase : Kind.handBase;
    public static Kind HandBaseR(bool left) => left ? Kind.L_handBaseR : Kind.handBaseR;
    public static Kind Handshake(bool left) => left ? Kind.L_handshake : Kind.handshake;

    public static bool IsButton(Kind kind) => kind is Kind.button or Kind.buttonPressed or Kind.buttonToggle or Kind.buttonTogglePressed;

    /// <summary>What stands on a button and holds it down: hands (plain or pressing), bases and blocks.</summary>
    public static bool Presses(Kind kind) => kind is Kind.hand or Kind.handPressButton or Kind.pushable or Kind.pushableHand
        or Kind.handBase or Kind.handBaseR or Kind.L_hand or Kind.L_handPressButton or Kind.L_handBase or Kind.L_handBaseR;

    /// <summary>What a closing door cuts: a straight segment or a plain hand.</summary>
    public static bool IsCut(Kind kind) => kind is Kind.armLine or Kind.L_armLine or Kind.hand or Kind.L_hand;

    /// <summary>What a closing door crushes into a restart: a base.</summary>
    public static bool IsBase(Kind kind) => kind is Kind.handBase or Kind.handBaseR or Kind.L_handBase or Kind.L_handBaseR;
}
