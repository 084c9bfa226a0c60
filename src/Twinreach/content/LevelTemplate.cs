using Twinreach.Board;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;
using Twinreach.Engine.Tiles;
using Twinreach.Engine.UI;

namespace Twinreach.Content;

/// <summary>
/// Builds a fresh copy of a level from its file's data: the level object with its listener and
/// undo stack, its three layers and its two hands with their length labels. Every copy starts
/// from the authored content, so a level played again starts clean.
/// </summary>
public sealed class LevelTemplate(LevelData data) : SceneTemplate
{
    /// <summary>Layer draw order: buttons and doors lie under blocks, which lie under arms and hands.</summary>
    public const int ButtonLayerOrder = 0, ElementLayerOrder = 1, HandLayerOrder = 2;

    public LevelData Data { get; } = data;

    /// <summary>False for copies nobody sees: the hands get no length labels, and so no label tweens.</summary>
    public bool WithLabels { get; init; } = true;

    /// <summary>The panel that shows the level's info text while the level is on screen; may be null.</summary>
    public Presentation.HideShowRectTransform? InfoPanel { get; init; }

    /// <summary>The length labels' canvas: 0.1 canvas units is one cell, so the label offsets stay small numbers.</summary>
    public const float LabelCanvasScale = 10f;
    /// <summary>The length label's size in the label canvas's units: 0.38 of a cell, 12 px tall once cells are 32 px.</summary>
    public const float LengthFontSize = 0.038f;

    public override SceneObject Build(Scene scene, SceneObject? parent)
    {
        var pool = TilePool.i ?? throw new InvalidOperationException("A TilePool must be registered before a level is built.");
        var root = scene.CreateObject($"Level {Data.Name}", parent);
        var level = new Level
        {
            levelName = Data.Name,
            buttonActionOverrides = Data.ActionOverrides,
            infoTextPopup = InfoPanel,
            model = new Board.Model.BoardModel(Data),
        };
        var listener = new ButtonListener
        {
            levelButtons = Data.LevelButtons.Select((b, i) => new LevelButton(b.Cell, b.Doors, b.Pressed).Of(level.model, i)).ToArray(),
        };
        var stack = new StepStack();

        level.handTilemap.Anchor = level.elementTilemap.Anchor = level.buttonTilemap.Anchor = root;
        foreach (var tile in Data.Elements)
            Place(level.elementTilemap, tile, pool);
        foreach (var tile in Data.Buttons)
            Place(level.buttonTilemap, tile, pool);

        AddLayer(scene, root, level.buttonTilemap, ButtonLayerOrder);
        AddLayer(scene, root, level.elementTilemap, ElementLayerOrder);
        AddLayer(scene, root, level.handTilemap, HandLayerOrder);

        var left = BuildHand(scene, root, level, stack, Data.Left, isLeftHand: true, WithLabels);
        var right = BuildHand(scene, root, level, stack, Data.Right, isLeftHand: false, WithLabels);
        left.otherHand = right;
        right.otherHand = left;
        level.handLeft = left;
        level.handRight = right;

        // The level first, so the listener and the stack find it when they come alive.
        root.AddComponent(level);
        root.AddComponent(listener);
        root.AddComponent(stack);
        // Only a copy someone sees is presented: the solver's copies have no marks or motion.
        if (WithLabels)
        {
            root.AddComponent(new Presentation.BoardView { level = level, width = Data.Width, height = Data.Height });
            // Keys typed ahead of a falling arm, at the faster animation speeds.
            root.AddComponent(new CutInputBuffer());
        }
        return root;
    }

    private static void Place(TileLayer layer, PlacedTile tile, TilePool pool)
    {
        var kind = pool.KindNamed(tile.Kind) ?? throw new InvalidOperationException($"The tile pool has no kind '{tile.Kind}'.");
        layer.SetTile(tile.Cell, kind);
        if (tile.Rotation != 0)
            layer.SetTransformMatrix(tile.Cell, CellMatrix.RotationZ(tile.Rotation));
    }

    private static void AddLayer(Scene scene, SceneObject root, TileLayer layer, int order)
    {
        var obj = scene.CreateObject($"{layer.Name} layer", root);
        obj.AddComponent(new TileMapRenderer { Layer = layer, SortOrder = order });
    }

    private static HandMovement BuildHand(Scene scene, SceneObject root, Level level, StepStack stack, HandSetup handSetup, bool isLeftHand, bool withLabel)
    {
        var handObject = scene.CreateObject(isLeftHand ? "Left hand" : "Right hand", root);
        // The hand's object stands at the centre of its base cell.
        handObject.LocalPosition = new Vec3(handSetup.BaseCell.X + 0.5f, handSetup.BaseCell.Y + 0.5f, 0);

        var hand = new HandMovement
        {
            handStartDirection = handSetup.StartDirection,
            maxLength = handSetup.MaxLength,
            isLeftHand = isLeftHand,
            tickDuration = handSetup.TickDuration,
            deadZone = handSetup.DeadZone,
            level = level,
            stepStack = stack,
        };

        // The label's objects go below the hand's object before the hand itself is added.
        if (withLabel)
        {
            var labelCanvas = scene.CreateObject("Length label canvas", handObject);
            labelCanvas.AddComponent(new Canvas { WorldSpace = true, WorldUnitsPerUnit = LabelCanvasScale, SortOrder = 10 });
            var labelObject = scene.CreateObject("Length label", labelCanvas);
            labelObject.AddComponent(new RectTransform { Size = new Vec2(0.04f, 0.04f) });
            // In a corner of the base's cell, sized with the cell; outlined, over the base's edge.
            hand.lengthText = labelObject.AddComponent(new Label { FontSize = LengthFontSize, Color = Rgba.White, Outline = Flow.Screens.Palette.Background });
            hand.textPositioner = labelObject.AddComponent(new TextPositioner { hand = hand });
        }

        handObject.AddComponent(hand);
        return hand;
    }
}
