namespace Brimvale.Engine.Core;

/// <summary>Marks a class whose instances are shared assets (clips, textures, tables): copying an object keeps the reference.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class SharedAttribute : Attribute { }
