using System.Collections;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.Web;

namespace Brimvale.Game.Ads;

/// <summary>
/// Holds one downloaded picture of the house ads or the catalogue. Slots are copies of a template object
/// ("GuiTextuerHolder"), made beside it by <see cref="CreateFrom"/>, and live as long as the ads root. A slot runs one
/// download at a time and keeps the first picture that arrives; a failed download leaves it empty (logged), so a
/// second address may still be tried. The picture is decoded off the main thread by the engine's picture request.
/// </summary>
public sealed class TextureSlot : Behaviour
{
    /// <summary>The downloaded picture, or null while empty.</summary>
    public Texture2D? texture;
    /// <summary>The address the picture came from.</summary>
    public string source = "";

    public bool isDownloading { get; private set; }

    /// <summary>A new active slot next to the template (which carries a <see cref="TextureSlot"/>).</summary>
    public static TextureSlot CreateFrom(GameObject template)
    {
        var copy = Instantiate(template, template.transform.parent);
        copy.name = template.name;
        copy.SetActive(true);
        return copy.GetComponent<TextureSlot>() ?? copy.AddComponent<TextureSlot>();
    }

    /// <summary>
    /// Downloads the picture at the address into this slot; yield it from a routine, which goes on when the
    /// download has ended either way. Does nothing for an empty address, while another download runs or once
    /// the slot holds a picture.
    /// </summary>
    public IEnumerator Download(string url)
    {
        if (string.IsNullOrEmpty(url) || isDownloading || texture != null) yield break;
        isDownloading = true;
        var request = WebRequest.GetTexture(url);
        yield return request.SendWebRequest();
        isDownloading = false;
        if (request.result == WebResult.Success && request.texture != null)
        {
            texture = request.texture;
            source = url;
        }
        else Log.Info("ads: picture " + url + " did not arrive (" + request.error + ")");
    }
}
