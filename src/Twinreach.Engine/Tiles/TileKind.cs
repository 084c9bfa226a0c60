namespace Twinreach.Engine.Tiles;

/// <summary>
/// A named kind of tile that cells refer to. Cells hold references to shared kinds, never copies;
/// the rules compare kinds by <see cref="Name"/> only (ordinal, case-sensitive), so a kind may be
/// subclassed to carry more data.
/// </summary>
public class TileKind(string name)
{
    public string Name { get; } = name;

    public override string ToString() => Name;
}
