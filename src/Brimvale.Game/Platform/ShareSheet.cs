using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Platform;

/// <summary>
/// The desktop's stand-in for the phone's share sheet: a page over the window with the share's title and text and a
/// button that copies the text to the clipboard, so the player can paste it wherever they like. While it is open it
/// holds the game's focus, as the share app does on a phone; closing it gives the focus back. It cannot send
/// anything anywhere by itself, and it cannot tell whether the player shared.
/// </summary>
public static class ShareSheet
{
    /// <summary>Stands for the share sheet among the holders of the game's focus.</summary>
    static readonly object FocusKey = new();

    internal static void OnWorldReset()
    {
        current = null;
        picturesFail = false;
    }

    /// <summary>What is being shared: the title, the text and an optional picture.</summary>
    public sealed record Share(string title, string text, Texture2D? picture);

    /// <summary>The open share, or null.</summary>
    public static Share? current { get; private set; }

    /// <summary>Makes attaching a picture fail, as on some phones (tests and tools; cleared with the world).</summary>
    public static bool picturesFail { get; set; }

    /// <summary>Opens the sheet (replacing an open one). Throws when the picture cannot be attached.</summary>
    public static void Open(string title, string text, Texture2D? picture)
    {
        if (picture != null && picturesFail) throw new InvalidOperationException("the picture could not be attached to the share");
        current = new Share(title ?? "", text ?? "", picture);
        Log.Info("share sheet: opened \"" + current.title + "\"");
        FocusHolder.Take(FocusKey);
    }

    /// <summary>Copies the share's text to the clipboard; false when nothing is open or there is no clipboard.</summary>
    public static bool CopyText()
    {
        if (current == null) return false;
        bool copied = Application.SetClipboardText(current.text);
        Log.Info(copied ? "share sheet: text copied to the clipboard" : "share sheet: no clipboard here; nothing copied");
        return copied;
    }

    public static void Close()
    {
        if (current == null) return;
        current = null;
        Log.Info("share sheet: closed");
        FocusHolder.Release(FocusKey);
    }
}
