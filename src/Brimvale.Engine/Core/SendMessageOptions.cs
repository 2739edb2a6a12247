namespace Brimvale.Engine.Core;

/// <summary>Whether a message by name with nobody to receive it is logged as an error.</summary>
public enum SendMessageOptions { RequireReceiver, DontRequireReceiver }
