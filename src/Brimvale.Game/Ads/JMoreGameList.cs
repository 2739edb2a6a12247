using System.Collections;
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;

namespace Brimvale.Game.Ads;

/// <summary>
/// The catalogue of the maker's other games: turns the configuration's game records into the more-games page
/// (feature slot and icon slots), the exit-page picture, the four pictures of the second exit page and the small
/// house banner's first picture, each wired to open the game's store link. Built once per run by the configuration
/// fetch (<see cref="Initialize"/>); the feature and exit pictures download beside the catalogue, whose pictures
/// download strictly one after another. Nothing is kept on the device. The house-ad handler reads the readiness
/// flags, which only ever turn true. Only games that have an icon slot are downloaded, so a configuration listing
/// more games than the page holds cannot make the game fetch (and keep) more pictures than it can show.
/// </summary>
public sealed class JMoreGameList : Singleton<JMoreGameList>
{
    /// <summary>The image folder address, ending with "/"; empty without a maker's server.</summary>
    public string images_Link = "";
    public JMoreGameClass fetchedFeatureGame = new();
    public JMoreGameClass fetchedExitGame = new();
    /// <summary>The listed games: every more-games record but the first.</summary>
    public List<JMoreGameClass> fetchedList = new();
    /// <summary>The games shown: the same list as <see cref="fetchedList"/>.</summary>
    public List<JMoreGameClass> _UnInstalledList = new();
    /// <summary>Number of records in the configuration's more-games list (the first one only switches the page).</summary>
    public int noOfMoreGames;
    /// <summary>One picture slot per listed game, same indexes as <see cref="_UnInstalledList"/>.</summary>
    public TextureSlot?[] moreGamesTextues = Array.Empty<TextureSlot?>();
    /// <summary>One sprite per listed game; null where its picture did not arrive.</summary>
    public Sprite?[] moreGameSprite = Array.Empty<Sprite?>();
    public TextureSlot? featureTexture, exitTexture;
    public string featureMarketUrl = "", exitMarketUrl = "";
    public bool isFeaturePicReady, isExitPicReady, isMoreGameReady;

    /// <summary>Template of the picture slots (scene).</summary>
    public GameObject? GuiTextuerHolder;
    /// <summary>The feature slot of the more-games page and the exit page's picture; each has a button.</summary>
    public Image? featureSprite, exitSprite;
    /// <summary>The icon slots of the more-games page in page order; each has a button.</summary>
    public List<Image> moreGameIcons = new();
    /// <summary>The four pictures of the second exit page and their download buttons.</summary>
    public Image?[] exitPics = Array.Empty<Image?>();
    public Button?[] downloadPics = Array.Empty<Button?>();

    /// <summary>Seconds the catalogue waits before its downloads, so the start-up's own work comes first.</summary>
    const float CatalogueDelay = 2f;

    bool _initialized;

    public override void Awake() => instance = this;

    /// <summary>Builds the catalogue from the parsed configuration; later calls in the same run do nothing.</summary>
    public void Initialize()
    {
        var helper = AdsDataHelper.instance;
        if (_initialized || helper == null) return;
        _initialized = true;
        images_Link = JAdController.instance != null ? JAdController.instance.imagePathUrl ?? "" : JAds.imagePathUrl;

        fetchedFeatureGame = new JMoreGameClass(helper.featureGame);
        StartCoroutine(SidePicture(fetchedFeatureGame, "feature.jpg", feature: true));
        fetchedExitGame = new JMoreGameClass(helper.exitGame);
        StartCoroutine(SidePicture(fetchedExitGame, "exitpic.jpg", feature: false));

        noOfMoreGames = helper.moreGameList.Count;
        fetchedList.Clear();
        for (int i = 1; i < noOfMoreGames; i++) fetchedList.Add(new JMoreGameClass(helper.moreGameList[i]));
        _UnInstalledList = fetchedList;
        StartCoroutine(Catalogue());
    }

    /// <summary>Opens an outside link.</summary>
    public void OpenUrl(string url) => Application.OpenURL(url);

    /// <summary>The feature or exit picture: its own name first, the game's generic name when that fails.</summary>
    IEnumerator SidePicture(JMoreGameClass game, string suffix, bool feature)
    {
        if (GuiTextuerHolder == null) yield break;
        var slot = TextureSlot.CreateFrom(GuiTextuerHolder);
        game.texture = slot;
        if (feature)
        {
            featureTexture = slot;
            featureMarketUrl = game.marketUrl;
        }
        else
        {
            exitTexture = slot;
            exitMarketUrl = game.marketUrl;
        }
        yield return slot.Download(HousePictures.Address(images_Link, game.gameId + suffix));
        if (slot.texture == null) yield return slot.Download(ListedPicture(game));
    }

    string ListedPicture(JMoreGameClass game) => HousePictures.Address(images_Link, game.gameId + game.appExtraImageName + ".jpg");

    IEnumerator Catalogue()
    {
        yield return new WaitForSeconds(CatalogueDelay);
        int count = _UnInstalledList.Count;
        moreGamesTextues = new TextureSlot?[count];
        for (int j = 0; j < count; j++)
        {
            if (GuiTextuerHolder == null || j >= moreGameIcons.Count) break;
            var slot = TextureSlot.CreateFrom(GuiTextuerHolder);
            moreGamesTextues[j] = slot;
            _UnInstalledList[j].texture = slot;
            yield return slot.Download(ListedPicture(_UnInstalledList[j]));
        }
        yield return null;

        if (featureTexture != null)
        {
            isFeaturePicReady = true;
            Show(featureSprite, featureTexture.texture, fetchedFeatureGame.marketUrl);
        }
        if (exitTexture != null)
        {
            isExitPicReady = true;
            Show(exitSprite, exitTexture.texture, fetchedExitGame.marketUrl);
        }
        AddToScroller();
    }

    /// <summary>Puts a picture (when it arrived) into a page slot and makes the slot open the link.</summary>
    static Sprite? Show(Image? slot, Texture2D? picture, string url)
    {
        if (slot == null) return null;
        Sprite? sprite = null;
        if (picture != null) slot.sprite = sprite = HousePictures.SpriteOf(picture);
        HousePictures.OpenOnTap(slot, url);
        return sprite;
    }

    /// <summary>Fills the more-games page, the second exit page and the small banner from the pictures that arrived.</summary>
    void AddToScroller()
    {
        int count = _UnInstalledList.Count;
        moreGameSprite = new Sprite?[count];
        for (int j = 0; j < moreGameIcons.Count; j++)
            if (moreGameIcons[j] != null) moreGameIcons[j].gameObject.SetActive(j < count);
        for (int j = 0; j < exitPics.Length; j++)
            if (exitPics[j] != null) exitPics[j]!.transform.parent!.gameObject.SetActive(j < count);

        for (int j = 0; j < count; j++)
        {
            var picture = j < moreGamesTextues.Length ? moreGamesTextues[j]?.texture : null;
            if (picture == null) continue;
            var game = _UnInstalledList[j];
            var sprite = HousePictures.SpriteOf(picture);
            moreGameSprite[j] = sprite;
            if (j < moreGameIcons.Count && moreGameIcons[j] != null) moreGameIcons[j].sprite = sprite;
            if (j == 0 && SmallAd2017.instance != null) SmallAd2017.instance.SetPics(sprite, game.marketUrl);
            if (j <= 3 && j < exitPics.Length)
            {
                if (exitPics[j] != null) exitPics[j]!.sprite = sprite;
                HousePictures.OpenOnTap(exitPics[j], game.marketUrl);
                if (j < downloadPics.Length) HousePictures.OpenOnTap(downloadPics[j], game.marketUrl);
            }
            if (j < moreGameIcons.Count) HousePictures.OpenOnTap(moreGameIcons[j], game.marketUrl);
            isMoreGameReady = true;
        }
    }
}
