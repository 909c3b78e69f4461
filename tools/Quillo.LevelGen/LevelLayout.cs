namespace Quillo.LevelGen;

/// <summary>A whole level: its track length (start piece at 0, finish line at <see cref="Length"/>) and its items.</summary>
internal sealed record LevelLayout(int Number, string Variant, float Length, IReadOnlyList<LevelItem> Items)
{
    public int WallTotal => Items.OfType<WallItem>().Sum(w => w.Count);
    public int Hazards => Items.OfType<HazardItem>().Count();
    public int Collectible => Items.Sum(i => i switch { GridItem g => g.Count, GroupItem g => g.Count * g.Cells.Count, _ => 0 });
}
