using Twinreach.Core;
using Twinreach.Engine.Events;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.UI;
using Twinreach.Flow;
using Twinreach.Input;

namespace Twinreach.Board;

/// <summary>
/// One hand: a base that never moves by itself, an arm of segments and the hand at the arm's end.
/// The body is the step list <see cref="posDirSteps"/>, base first and hand last; the hand draws
/// every cell of it on its level's hand layer. This file holds the hand's state, its set-up and
/// how a step lays or lifts a segment; the moves, pushes, input and arm cuts are in the other
/// parts of the class.
/// </summary>
public sealed partial class HandMovement : Component
{
    /// <summary>A closing door cut an arm at this cell.</summary>
    public static readonly GameEvent<CellCoord> ArmCut = new(nameof(ArmCut), c => $"{c.X} {c.Y}");

    /// <summary>The end of every button pass: hands refresh their press-button look.</summary>
    public static readonly GameEvent CheckForButton = new(nameof(CheckForButton));

    /// <summary>An on-screen arrow of the left hand was pressed.</summary>
    public static readonly GameEvent<Vec2> LeftMove = new(nameof(LeftMove), Directions.Name);

    /// <summary>An on-screen arrow of the right hand was pressed.</summary>
    public static readonly GameEvent<Vec2> RightMove = new(nameof(RightMove), Directions.Name);

    public HandDirection handStartDirection = HandDirection.Right;
    public int maxLength = 3;
    public bool isLeftHand = true;
    public Level level = null!;
    public HandMovement otherHand = null!;
    public StepStack stepStack = null!;
    public TextPositioner? textPositioner;
    public Label? lengthText;
    public Rgba noLengthRemainingTextColor;
    public int lengthRemaining;
    public CellCoord currentHandPos;
    public float moveTickCounter;
    public float tickDuration = 0.25f;
    public float deadZone = 0.1f;
    public Vec2 currentHeldDirection;
    public HandMovementInputActions inputActions = null!;
    public bool originator;
    public bool pushingArm;
    public List<PositionDirection> posDirSteps = new();

    private static TilePool Pool => TilePool.i ?? throw new InvalidOperationException("No TilePool is registered.");

    protected override void Awake() => AwakeInput();

    protected override void OnEnable() => EnableInput();

    protected override void OnDisable() => DisableInput();

    protected override void Start()
    {
        noLengthRemainingTextColor = LevelController.noLengthRemainingColor;
        InitHand();
        stepStack.TakeSnapshot();
    }

    protected override void Update() => PollMovement();

    /// <summary>Sets the hand up from scratch: base, hand and full length.</summary>
    public void InitHand()
    {
        posDirSteps.Clear();
        lengthRemaining = maxLength;
        UpdateLengthText();
        SpawnBase();
        SpawnHand();
    }

    private CellCoord BaseCell => level.handTilemap.WorldToCell(GameObject.Position);

    public void SpawnBase()
    {
        var baseCell = BaseCell;
        var startVector = HandDirectionToVector2(handStartDirection);
        posDirSteps.Add(new PositionDirection(baseCell, startVector));

        // Which of the two base drawings a hand uses depends on the side its arm leaves by; a base
        // whose arm leaves up or down is the sideways drawing turned a quarter.
        var baseKind = (isLeftHand, handStartDirection) switch
        {
            (true, HandDirection.Right) => Pool.GetHandBaseR(true),
            (true, _) => Pool.GetHandBase(true),
            (false, HandDirection.Left) => Pool.GetHandBase(false),
            (false, _) => Pool.GetHandBaseR(false),
        };
        level.handTilemap.SetTile(baseCell, baseKind);
        RotateTile(baseCell, DirectionToEulerForBase(startVector));

        // A hand nobody sees (a solver's) has no label to place.
        switch (isLeftHand, handStartDirection)
        {
            case (true, HandDirection.Up) or (false, HandDirection.Down):
                textPositioner?.LeftPos();
                break;
            case (true, HandDirection.Down) or (false, HandDirection.Up):
                textPositioner?.RightPos();
                break;
            default:
                textPositioner?.BotPos();
                break;
        }
    }

    public void SpawnHand()
    {
        var startVector = HandDirectionToVector2(handStartDirection);
        // The first cell is the base plus the start direction's offset (the grid's cells are one unit).
        var handCell = BaseCell + Directions.CellOffset(startVector);
        currentHandPos = handCell;

        if (level.buttonTilemap.GetTile(handCell) is { } underHand && underHand.Name == Pool.doorClosed.Name)
        {
            // The hand cannot stand in a closed door: the level starts again.
            StepStack.ForceRestart.Raise();
            LevelController.controlsEnabled = true;
            stepStack.canRestart = true;
            return;
        }

        posDirSteps.Add(new PositionDirection(handCell, startVector));
        level.handTilemap.SetTile(handCell, Pool.GetHand(isLeftHand));
        RotateTile(handCell, DirectionToEuler(startVector));
    }

    public void ResetLength()
    {
        lengthRemaining = maxLength;
        UpdateLengthText();
    }

    /// <summary>Refreshes the length label: it punches, and shows the count (a 0 in the warning colour).</summary>
    public void UpdateLengthText()
    {
        if (lengthText is null)
            return;
        var labelObject = lengthText.GameObject;
        // Rewind what is running on the label first, so punches never pile up on a grown scale.
        Scene.Tweens.RewindTarget(labelObject);
        Scene.Tweens.KillTarget(labelObject);
        labelObject.PunchScale(Vec3.One, 0.2f, 10, 1f);
        lengthText.Text = lengthRemaining != 0
            ? lengthRemaining.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "<color=#" + noLengthRemainingTextColor.ToHexRgb() + ">" + 0 + "</color>";
    }

    /// <summary>Records the step just made into <see cref="currentHandPos"/> and draws the segment it leaves behind.</summary>
    public void AddNewArmSegment(Vec2 direction)
    {
        posDirSteps.Add(new PositionDirection(currentHandPos, direction));
        lengthRemaining--;
        UpdateLengthText();

        var left = previousPosDir;
        var previous = left.direction;
        var enteredBy = new Vec3(previous.X, previous.Y, 0);
        bool bend = isBendDownLeft(direction, enteredBy) || isBendDownRight(direction, enteredBy)
            || isBendUpLeft(direction, enteredBy) || isBendUpRight(direction, enteredBy);
        var kind = bend ? Pool.GetArmBend(isLeftHand) : Pool.GetArmLine(isLeftHand);
        var rotation = bend
            ? BendToEuler(direction, previous)
            : new Vec3(0, 0, Directions.isLeft(direction) || Directions.isRight(direction) ? 90 : 0);
        level.handTilemap.SetTile(left.position, kind);
        RotateTile(left.position, rotation);
    }

    /// <summary>Forgets the last step. The move has already redrawn the cells.</summary>
    public void RemoveArmSegment()
    {
        posDirSteps.RemoveAt(posDirSteps.Count - 1);
        lengthRemaining++;
        UpdateLengthText();
    }

    /// <summary>The step-list entry before the last one.</summary>
    public PositionDirection previousPosDir => posDirSteps.Count >= 2
        ? posDirSteps[^2]
        : throw new InvalidOperationException("A hand needs at least two steps to have a previous one.");

    public void RotateTile(CellCoord tilePos, Vec3 eulerAngle) =>
        level.handTilemap.SetTransformMatrix(tilePos, CellMatrix.TRS(Vec3.Zero, eulerAngle, Vec3.One));

    public static Vec2 HandDirectionToVector2(HandDirection dir) => dir switch
    {
        HandDirection.Up => Vec2.Up,
        HandDirection.Down => Vec2.Down,
        HandDirection.Left => Vec2.Left,
        _ => Vec2.Right,
    };

    /// <summary>The rotation of a hand or handshake tile facing <paramref name="direction"/>; the drawings point up.</summary>
    public static Vec3 DirectionToEuler(Vec2 direction) =>
        Directions.isDown(direction) ? new Vec3(0, 0, 180)
        : Directions.isUp(direction) ? Vec3.Zero
        : Directions.isLeft(direction) ? new Vec3(0, 0, 90)
        : new Vec3(0, 0, 270);

    /// <summary>The rotation of this hand's base tile for a start direction.</summary>
    public Vec3 DirectionToEulerForBase(Vec2 direction) =>
        Directions.isDown(direction) ? new Vec3(0, 0, isLeftHand ? 90 : 270)
        : Directions.isUp(direction) ? new Vec3(0, 0, isLeftHand ? 270 : 90)
        : Vec3.Zero;

    public static bool isBendDownLeft(Vec2 direction, Vec3 previousDirection) =>
        (Directions.isDown(direction) && Directions.isRight(previousDirection.XY))
        || (Directions.isLeft(direction) && Directions.isUp(previousDirection.XY));

    public static bool isBendDownRight(Vec2 direction, Vec3 previousDirection) =>
        (Directions.isDown(direction) && Directions.isLeft(previousDirection.XY))
        || (Directions.isRight(direction) && Directions.isUp(previousDirection.XY));

    public static bool isBendUpLeft(Vec2 direction, Vec3 previousDirection) =>
        (Directions.isUp(direction) && Directions.isRight(previousDirection.XY))
        || (Directions.isLeft(direction) && Directions.isDown(previousDirection.XY));

    public static bool isBendUpRight(Vec2 direction, Vec3 previousDirection) =>
        (Directions.isUp(direction) && Directions.isLeft(previousDirection.XY))
        || (Directions.isRight(direction) && Directions.isDown(previousDirection.XY));

    /// <summary>The rotation of the bend between the step that entered a cell and the one that left it.</summary>
    public static Vec3 BendToEuler(Vec2 newDir, Vec2 prevDir)
    {
        var previous = new Vec3(prevDir.X, prevDir.Y, 0);
        if (isBendDownLeft(newDir, previous)) return new Vec3(0, 0, 270);
        if (isBendDownRight(newDir, previous)) return Vec3.Zero;
        if (isBendUpLeft(newDir, previous)) return new Vec3(0, 0, 180);
        return new Vec3(0, 0, 90);
    }

    /// <summary>The facing of a hand-layer tile from its rotation; an unrotated tile faces up.</summary>
    public static Vec3 EulerToDirection(Vec3 eulerAngles) =>
        Vec3.Approximately(eulerAngles, new Vec3(0, 0, 180)) ? new Vec3(0, -1, 0)
        : Vec3.Approximately(eulerAngles, Vec3.Zero) ? new Vec3(0, 1, 0)
        : Vec3.Approximately(eulerAngles, new Vec3(0, 0, 90)) ? new Vec3(-1, 0, 0)
        : new Vec3(1, 0, 0);

    /// <summary>The centre of a cell from its lower-left corner.</summary>
    public static Vec3 CorrectPositionalOffset(Vec3 toCorrect) => new(toCorrect.X + 0.5f, toCorrect.Y + 0.5f, 0);
}
