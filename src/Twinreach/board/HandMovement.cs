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
/// The body is the step list <see cref="posDirSteps"/>, base first and hand last, a view of the
/// level's model; the level writes the model's cells onto its hand layer. The rules of the board
/// are the level's <see cref="Model.BoardModel"/>: the hand reads input and asks the level to play
/// a step, and the level shows the outcome. This file holds the hand's views of the model and its
/// label; the step, the input and the falling arm are in the other parts of the class.
/// </summary>
public sealed partial class HandMovement : Component
{
    /// <summary>A closing door cut an arm at this cell.</summary>
    public static readonly GameEvent<CellCoord> ArmCut = new(nameof(ArmCut), c => $"{c.X} {c.Y}");

    /// <summary>The end of every button pass, once the model has given each hand its press-button look.</summary>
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
    public float moveTickCounter;
    public float tickDuration = 0.25f;
    public float deadZone = 0.1f;
    public Vec2 currentHeldDirection;
    public HandMovementInputActions inputActions = null!;
    private readonly List<PositionDirection> _steps = new();
    private int _lengthShown;

    /// <summary>The length left, as the model holds it.</summary>
    public int lengthRemaining => level.model.LengthOf(isLeftHand);

    /// <summary>The cell of the hand tile, as the model holds it.</summary>
    public CellCoord currentHandPos
    {
        get
        {
            var (x, y) = level.model.HandCellOf(isLeftHand);
            return new CellCoord(x, y);
        }
    }

    /// <summary>Whether the hand's last push began with it, as the model holds it.</summary>
    public bool originator => level.model.PushFlagsOf(isLeftHand).Originator;

    /// <summary>Whether the hand's last push moved the other hand's base, as the model holds it.</summary>
    public bool pushingArm => level.model.PushFlagsOf(isLeftHand).PushingArm;

    /// <summary>
    /// The hand's step list, base first and hand last, as the model holds it, in the hand's cells
    /// and vectors. When any step differs from the list last read, every entry is built anew, so an
    /// entry never changes once read.
    /// </summary>
    public IReadOnlyList<PositionDirection> posDirSteps
    {
        get
        {
            var model = level.model;
            bool left = isLeftHand;
            int count = model.StepCount(left);
            bool same = _steps.Count == count;
            for (int i = 0; same && i < count; i++)
            {
                var (cell, direction) = StepOf(i);
                same = _steps[i].position == cell && _steps[i].direction == direction;
            }
            if (!same)
            {
                _steps.Clear();
                for (int i = 0; i < count; i++)
                {
                    var (cell, direction) = StepOf(i);
                    _steps.Add(new PositionDirection(cell, direction));
                }
            }
            return _steps;
        }
    }

    private (CellCoord Cell, Vec2 Direction) StepOf(int index)
    {
        var (x, y, d) = level.model.StepOf(isLeftHand, index);
        return (new CellCoord(x, y), HandDirectionToVector2((HandDirection)(int)d));
    }

    /// <summary>The label follows the length: it punches when the length changed or the board was restored.</summary>
    internal void ShowLength(bool restored)
    {
        int length = lengthRemaining;
        bool changed = length != _lengthShown;
        _lengthShown = length;
        if (changed || restored)
            UpdateLengthText();
    }

    protected override void Awake() => AwakeInput();

    protected override void OnEnable() => EnableInput();

    protected override void OnDisable() => DisableInput();

    protected override void Start()
    {
        noLengthRemainingTextColor = LevelController.noLengthRemainingColor;
        // The first hand to start puts the model's start on the board, both hands and the undo stack.
        level.PresentStart();
        PrepareLengthTexts();
        UpdateLengthText();
        textPositioner?.Place();
    }

    /// <summary>Every length the label can show, made and laid out as the level starts.</summary>
    private void PrepareLengthTexts()
    {
        if (lengthText is null || maxLength is < 0 or > 4096)
            return;
        var texts = new string[maxLength + 1];
        for (int length = 0; length <= maxLength; length++)
            texts[length] = LengthLabel(length);
        // Each move punches the label up to twice its size.
        lengthText.Prepare(texts, largestScale: 2f);
        textPositioner?.Prepare(texts);
    }

    protected override void Update() => PollMovement();

    /// <summary>Refreshes the length label: it punches, and shows the count (a 0 in the warning colour).</summary>
    public void UpdateLengthText()
    {
        if (lengthText is null)
            return;
        var labelObject = lengthText.GameObject;
        // Rewind what is running on the label first, so punches never pile up on a grown scale.
        Scene.Tweens.RewindTarget(labelObject);
        Scene.Tweens.KillTarget(labelObject);
        // One punch made per label and played again on every move, not a new one each time.
        if (_punch is not null && ReferenceEquals(_punch.Target, labelObject))
            _punch.Restart();
        else
            _punch = labelObject.PunchScale(Vec3.One, 0.2f, 10, 1f);
        lengthText.Text = LengthLabel(lengthRemaining);
    }

    private Engine.Tweening.Tween? _punch;

    // The label's texts, made once per length (and once for the spent arm's coloured 0), so a
    // move does not build a new string.
    private string[] _lengthLabels = Array.Empty<string>();

    private string LengthLabel(int length)
    {
        if (length < 0 || length > 4096)
            return length.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (length >= _lengthLabels.Length)
            Array.Resize(ref _lengthLabels, Math.Max(length + 1, maxLength + 1));
        return _lengthLabels[length] ??= length != 0
            ? length.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "<color=#" + noLengthRemainingTextColor.ToHexRgb() + ">" + 0 + "</color>";
    }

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

    /// <summary>The facing of a hand-layer tile from its rotation; an unrotated tile faces up.</summary>
    public static Vec3 EulerToDirection(Vec3 eulerAngles) =>
        Vec3.Approximately(eulerAngles, new Vec3(0, 0, 180)) ? new Vec3(0, -1, 0)
        : Vec3.Approximately(eulerAngles, Vec3.Zero) ? new Vec3(0, 1, 0)
        : Vec3.Approximately(eulerAngles, new Vec3(0, 0, 90)) ? new Vec3(-1, 0, 0)
        : new Vec3(1, 0, 0);

    /// <summary>The centre of a cell from its lower-left corner.</summary>
    public static Vec3 CorrectPositionalOffset(Vec3 toCorrect) => new(toCorrect.X + 0.5f, toCorrect.Y + 0.5f, 0);
}
