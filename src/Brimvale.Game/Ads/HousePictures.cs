using System.Text;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Ads;

/// <summary>
/// Shared rules of the house-ad and catalogue pictures: their addresses on the maker's server, the sprite made
/// from a downloaded picture, and the picture slots' look before (or without) a download.
/// </summary>
public static class HousePictures
{
    /// <summary>Longest picture name asked for; the real names are under 60 characters.</summary>
    const int MaxNameLength = 128;

    /// <summary>What a picture slot shows until its picture arrives, and for good when it does not.</summary>
    public static readonly Sprite placeholder = new(PictureDecoder.placeholder) { name = "placeholder" };

    /// <summary>
    /// The address of a picture in the image folder. The name is built from configuration text, so it keeps only
    /// letters, digits, '.', '_' and '-' (no path, query or other server's address can ride along). Empty when
    /// there is no image folder (no maker's server) or no name is left.
    /// </summary>
    public static string Address(string folder, string name)
    {
        if (string.IsNullOrEmpty(folder)) return "";
        string safe = SafeName(name);
        return safe.Length == 0 || safe.Trim('.').Length == 0 ? "" : folder + safe;
    }

    /// <summary>The name with every character outside [A-Za-z0-9._-] removed, at most 128 characters.</summary>
    public static string SafeName(string? name)
    {
        var b = new StringBuilder(Math.Min((name ?? "").Length, MaxNameLength));
        foreach (char c in name ?? "")
        {
            if (b.Length == MaxNameLength) break;
            if (char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_' || c == '-') b.Append(c);
        }
        return b.ToString();
    }

    /// <summary>A sprite of the whole picture, pivot at the centre.</summary>
    public static Sprite SpriteOf(Texture2D texture) => new(texture) { name = texture.name };

    /// <summary>Makes the picture's button (on its object) open the link, replacing what it did before.</summary>
    public static void OpenOnTap(Graphic? picture, string url) => OpenOnTap(picture != null ? picture.GetComponent<Button>() : null, url);

    public static void OpenOnTap(Button? button, string url)
    {
        if (button == null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => Application.OpenURL(url));
    }
}
