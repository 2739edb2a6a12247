namespace Brimvale.Engine.Rendering;

/// <summary>Something kept in a <see cref="RenderList{T}"/>: it stores its slot there (-1 while not listed).</summary>
public interface IRenderListMember
{
    int renderListSlot { get; set; }
}
