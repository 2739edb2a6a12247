namespace Brimvale.Game.Scenes;

/// <summary>
/// Lets scene files set a non-public field of a component or data record. Public fields and public settable
/// properties are settable without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute { }
