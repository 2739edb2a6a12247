namespace Brimvale.Engine.Core;

/// <summary>Which axes a move or turn is measured in.</summary>
public enum Space { World, Self }
