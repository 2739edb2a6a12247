namespace Brimvale.Game.Framework;

/// <summary>What a shot hit, as far as its impact effect and mark are concerned; read from the hit object's tag.</summary>
public enum ImpactSurface
{
    /// <summary>Stone, concrete, plaster and anything untagged.</summary>
    Stone,
    /// <summary>Tag "Flesh": characters.</summary>
    Flesh,
    /// <summary>Tag "Water".</summary>
    Water,
    /// <summary>Tag "Metal": vehicles, barrels, containers.</summary>
    Metal,
    /// <summary>Tag "Wood": crates, fences, doors.</summary>
    Wood,
    /// <summary>Tag "Glass".</summary>
    Glass,
    /// <summary>Tags "Dirt", "Terrain", "Sand" and "Landing": soft ground.</summary>
    Dirt,
}
