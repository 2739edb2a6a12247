namespace Brimvale.Engine.Prefs;

/// <summary>The kind of a stored value; the numbers are what the store file's type column holds.</summary>
internal enum PrefKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
