using System.Globalization;
using System.Text.Json.Serialization;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Progress;

/// <summary>
/// One row of the mission table: what the mission list's card and the detail pop-up show, and the scene it loads
/// ("LeveL" followed by its number, or "Survive" for the survival map). The picture is a named resource when one is
/// registered under <see cref="picture"/>, else drawn from the row's colours (<see cref="sky"/>, <see cref="ground"/>,
/// <see cref="accent"/>).
/// </summary>
public sealed class LevelDetail
{
    /// <summary>Mission number the mission button passes; 0 for the survival map.</summary>
    public int number;
    public string title = "";
    public string header = "";
    public string description = "";
    /// <summary>Kills the mission asks for (the scene's own target; shown on the card and the pop-up).</summary>
    public int target;
    /// <summary>Name of the mission picture.</summary>
    public string picture = "";
    /// <summary>Colours of the drawn picture, as "#rrggbb": sky, ground and the silhouettes' highlight.</summary>
    public string sky = "#6f8fb8", ground = "#4b5a3a", accent = "#f2a33a";
    /// <summary>True for the survival map's row.</summary>
    public bool survive;

    /// <summary>The picture, set when the table is read (or left null when none could be made).</summary>
    [JsonIgnore] public Sprite? img;

    /// <summary>The scene this row starts.</summary>
    [JsonIgnore] public string scene => survive ? "Survive" : "LeveL" + number.ToString(CultureInfo.InvariantCulture);
}
