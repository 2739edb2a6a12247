using Brimvale.Engine.Core;

namespace Brimvale.Game.Framework;

/// <summary>One pool of the <see cref="PooledSpawner"/>: its template (a prefab resource) and how many copies it keeps.</summary>
public sealed class PoolDefinition
{
    /// <summary>Name of the copies ("Shell Rifle 3").</summary>
    public string name = "";
    /// <summary>The template copied into the pool; in scene files {"resource": "ShellRifle"}.</summary>
    public GameObject? prefab;
    /// <summary>Copies made up front; the pool never grows past this.</summary>
    public int size = 20;
}
