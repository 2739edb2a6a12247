namespace Brimvale.Game.Scenes;

/// <summary>
/// Raised by a prefab build nested inside another build when the prefab does not exist or contains itself. The
/// caller turns it into an error naming its own file, object and field.
/// </summary>
internal sealed class PrefabLookupException : Exception
{
    /// <summary>True when there is no prefab of that name; false when it is one that is already being built.</summary>
    public readonly bool missing;

    public PrefabLookupException(string reason, bool missing) : base(reason) => this.missing = missing;
}
