using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Tiles;
using Twinreach.Presentation;

namespace Twinreach.App.Rendering;

// A board's floor and walls never change while it is played: they are drawn once into a texture
// of the board's size on screen, and each frame draws that texture and, over it, only what can
// change (blocks, buttons and doors, the arms) and only where it is on screen. The texture is
// drawn anew when the board's scale or place on screen, the palette or the walls change.
internal sealed partial class SceneRenderer
{
    /// <summary>The largest side of a board's cached texture, in pixels; a bigger board is drawn cell by cell, the cells off screen left out.</summary>
    private const int MaxBoardTexture = 4096;

    /// <summary>
    /// The fewest cells a board needs for its own texture: a smaller board's floor and walls are
    /// a few hundred sprites at most, cheaper to draw each frame than a screen-sized texture is to keep.
    /// </summary>
    private const int MinCellsForTexture = 1024;

    private sealed class BoardCache : IDisposable
    {
        // The element layer's tiles that are not cached walls, read again when the layer changed.
        public long ElementVersion = -1;
        public readonly List<(CellCoord Cell, TileKind Kind, CellMatrix Matrix)> Moving = new();
        public ulong Walls;

        public RenderTarget2D? Target;
        public ulong TargetWalls;
        public float TargetPpu;
        public Vector2 TargetFraction;
        public object? TargetTiles;
        // Where the texture's top-left pixel goes on screen, in whole pixels.
        public Point Corner;
        public int Frame;

        public bool Drawn => Target is not null;

        public void Dispose()
        {
            Target?.Dispose();
            Target = null;
        }
    }

    private readonly Dictionary<BoardView, BoardCache> _boards = new(ReferenceEqualityComparer.Instance);
    private readonly List<BoardView> _boardsGone = new();
    private int _boardFrame;

    private BoardCache CacheOf(BoardView view) => _boards[view];

    /// <summary>
    /// Before the frame's drawing begins: for every board on screen, reads the element layer again
    /// if it changed, and draws the board's texture again if it is out of date.
    /// </summary>
    private void PrepareBoards(WorldToScreen toScreen, float ppu)
    {
        _boardFrame++;
        foreach (var view in _views)
        {
            if (!_boards.TryGetValue(view, out var cache))
                _boards[view] = cache = new BoardCache();
            cache.Frame = _boardFrame;
            var elements = view.level.elementTilemap;
            if (cache.ElementVersion != elements.Version)
                ReadElements(view, cache);
            PrepareTexture(view, cache, toScreen, ppu);
        }
        // Boards no longer on screen give their textures back.
        _boardsGone.Clear();
        foreach (var (view, cache) in _boards)
            if (cache.Frame != _boardFrame)
                _boardsGone.Add(view);
        foreach (var view in _boardsGone)
        {
            _boards[view].Dispose();
            _boards.Remove(view);
        }
    }

    // A wall is cached unless a button-layer tile shares its cell: that one is drawn beneath the
    // wall, so the wall must be drawn after it, with the moving tiles.
    private static bool CachedWall(BoardView view, CellCoord cell, TileKind kind) =>
        kind.Name == "wall" && !view.level.buttonTilemap.HasTile(cell);

    private static void ReadElements(BoardView view, BoardCache cache)
    {
        var elements = view.level.elementTilemap;
        cache.Moving.Clear();
        ulong walls = 0;
        foreach (var (cell, kind, matrix) in elements.Tiles())
        {
            if (CachedWall(view, cell, kind))
                walls += Mix((ulong)(uint)cell.X << 32 | (uint)cell.Y) ^ (ulong)matrix.QuarterTurns;
            else
                cache.Moving.Add((cell, kind, matrix));
        }
        cache.Walls = walls;
        cache.ElementVersion = elements.Version;
    }

    private static ulong Mix(ulong x)
    {
        x ^= x >> 33;
        x *= 0xff51afd7ed558ccdUL;
        x ^= x >> 33;
        return x;
    }

    private void PrepareTexture(BoardView view, BoardCache cache, WorldToScreen toScreen, float ppu)
    {
        var origin = view.GameObject.Position;
        // The board's top-left corner on screen, a pixel out so no edge is cut.
        var topLeft = toScreen.Map(origin.X, origin.Y + view.height);
        var corner = new Point((int)MathF.Floor(topLeft.X) - 1, (int)MathF.Floor(topLeft.Y) - 1);
        var fraction = topLeft - corner.ToVector2();
        int width = (int)MathF.Ceiling(view.width * ppu) + 3, height = (int)MathF.Ceiling(view.height * ppu) + 3;
        if (width > MaxBoardTexture || height > MaxBoardTexture || ppu <= 0 || view.width * view.height < MinCellsForTexture)
        {
            cache.Dispose();
            return;
        }
        TileTexture("floor");
        bool current = cache.Drawn && cache.Target!.Width == width && cache.Target.Height == height
            && cache.TargetPpu == ppu && cache.TargetFraction == fraction && cache.TargetWalls == cache.Walls
            && ReferenceEquals(cache.TargetTiles, _tiles);
        cache.Corner = corner;
        if (current)
            return;
        if (cache.Target is null || cache.Target.Width != width || cache.Target.Height != height)
        {
            cache.Dispose();
            cache.Target = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        // The tiles go where they would go on screen, less the texture's corner.
        var local = toScreen with { CentreX = toScreen.CentreX, Width = toScreen.Width - 2 * corner.X, Height = toScreen.Height - 2 * corner.Y };
        _device.SetRenderTarget(cache.Target);
        _device.Clear(Color.Transparent);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        var floor = TileTexture("floor");
        float scale = ppu / TileArt.Size;
        for (int x = 0; x < view.width; x++)
            for (int y = 0; y < view.height; y++)
            {
                var cell = new CellCoord(x, y);
                if (!view.IsFloor(cell))
                    continue;
                var at = local.Map(origin.X + x + 0.5f, origin.Y + y + 0.5f);
                _batch.Draw(floor.Texture, at, floor.Source, Color.White, 0, floor.Centre, scale, SpriteEffects.None, 0);
            }
        foreach (var (cell, kind, matrix) in view.level.elementTilemap.Tiles())
        {
            if (!CachedWall(view, cell, kind))
                continue;
            var texture = TileTexture(kind.Name);
            var at = local.Map(origin.X + cell.X + 0.5f, origin.Y + cell.Y + 0.5f);
            _batch.Draw(texture.Texture, at, texture.Source, Color.White, Rotation(matrix), texture.Centre, scale, SpriteEffects.None, 0);
        }
        _batch.End();
        _device.SetRenderTarget(null);
        cache.TargetPpu = ppu;
        cache.TargetFraction = fraction;
        cache.TargetWalls = cache.Walls;
        cache.TargetTiles = _tiles;
    }

    private static float Rotation(CellMatrix matrix) => matrix == CellMatrix.Identity ? 0f : -matrix.ToEuler().Z * MathF.PI / 180f;

    /// <summary>The board's floor: its cached texture, or when it has none the floor cells on screen one by one.</summary>
    private void DrawBoardBase(BoardView view, WorldToScreen toScreen, float ppu)
    {
        var cache = CacheOf(view);
        if (cache.Drawn)
        {
            _batch.Draw(cache.Target, cache.Corner.ToVector2(), Color.White);
            return;
        }
        var origin = view.GameObject.Position;
        var floor = TileTexture("floor");
        var (x0, y0, x1, y1) = VisibleCells(view, toScreen, ppu);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                var cell = new CellCoord(x, y);
                if (!view.IsFloor(cell))
                    continue;
                var at = toScreen.Map(origin.X + x + 0.5f, origin.Y + y + 0.5f);
                _batch.Draw(floor.Texture, at, floor.Source, Color.White, 0, floor.Centre, ppu / TileArt.Size, SpriteEffects.None, 0);
            }
    }

    /// <summary>The board's cells that reach into the window, a cell of margin round them.</summary>
    private static (int X0, int Y0, int X1, int Y1) VisibleCells(BoardView view, WorldToScreen toScreen, float ppu)
    {
        var origin = view.GameObject.Position;
        float left = toScreen.CentreX - toScreen.Width / 2f / ppu - origin.X, right = toScreen.CentreX + toScreen.Width / 2f / ppu - origin.X;
        float bottom = toScreen.CentreY - toScreen.Height / 2f / ppu - origin.Y, top = toScreen.CentreY + toScreen.Height / 2f / ppu - origin.Y;
        return (Math.Max(0, (int)MathF.Floor(left) - 1), Math.Max(0, (int)MathF.Floor(bottom) - 1),
            Math.Min(view.width - 1, (int)MathF.Ceiling(right) + 1), Math.Min(view.height - 1, (int)MathF.Ceiling(top) + 1));
    }

    /// <summary>Whether a tile drawn centred at <paramref name="at"/> reaches into the window (a tile and a half of margin for slides and turns).</summary>
    private static bool OnScreen(Vector2 at, WorldToScreen toScreen, float ppu) =>
        at.X > -1.5f * ppu && at.Y > -1.5f * ppu && at.X < toScreen.Width + 1.5f * ppu && at.Y < toScreen.Height + 1.5f * ppu;

    private void DisposeBoards()
    {
        foreach (var cache in _boards.Values)
            cache.Dispose();
        _boards.Clear();
    }
}
