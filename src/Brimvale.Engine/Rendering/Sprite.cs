/*
 * Pairs a texture with a pixel rectangle, both fixed at construction; the one-argument constructor
 * and Create cover the whole texture by reading its size, so they need a non-null one.
 */
using System.Numerics;
using Brimvale.Engine.Core;

namespace Brimvale.Engine.Rendering;

/// <summary>A rectangle of a texture shown by UI images (pixel rectangle, origin top-left).</summary>
[Shared]
public sealed class Sprite
{
    public readonly Texture2D texture;
    public readonly float x, y, width, height;
    public string name = "";

    public Sprite(Texture2D texture) : this(texture, 0, 0, texture.width, texture.height) { }

    /// <summary>
    /// Stores the rectangle as given, without clamping it to the texture.
    /// </summary>
    public Sprite(Texture2D texture, float x, float y, float width, float height)
    {
        this.texture = texture;
        this.x = x; this.y = y; this.width = width; this.height = height;
    }

    public Vector2 size => new(width, height);

    public static Sprite Create(Texture2D texture) => new(texture);
}
