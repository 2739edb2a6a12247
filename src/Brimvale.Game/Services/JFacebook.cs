using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Platform;

namespace Brimvale.Game.Services;

/// <summary>
/// The social component of the ads root: of its social-network operations only sharing does anything. A share
/// opens the device's share sheet with the game's name as title and a text that starts with the game's store
/// page; when attaching the picture fails it tries once more without it. Whether the player shared is not known.
/// </summary>
public sealed class JFacebook : Singleton<JFacebook>
{
    /// <summary>The recommendation after the store link; its spacing is the game's own.</summary>
    public const string Recommendation = "\nTry this awesome game,  I am Enjoying a lot playing this game with friends ";

    /// <summary>Picture attached to a share (scene).</summary>
    public Texture2D? icon;
    /// <summary>The player's picture the facade hands out (scene).</summary>
    public Sprite? _UserProfileImage;

    public override void Awake() => instance = this;

    /// <summary>The share's text: the game's store page, then the recommendation.</summary>
    public static string ShareText() => LinkOpener.StorePageFor(Application.identifier) + Recommendation;

    /// <summary>Opens the share sheet; true when it opened (with or without the picture).</summary>
    public bool OnShareNative()
    {
        string title = Application.productName, text = ShareText();
        try
        {
            ShareSheet.Open(title, text, icon);
            return true;
        }
        catch (Exception first)
        {
            Log.Info("share: " + first.Message + "; sharing without the picture");
            try
            {
                ShareSheet.Open(title, text, null);
                return true;
            }
            catch (Exception second)
            {
                Log.Warning("share: the share sheet could not open (" + second.Message + ")");
                return false;
            }
        }
    }

    public void PostMsg() => OnShareNative();

    // Social-network features the game does not use.
    public void SignIn() { }
    public void SignOut() { }
    public void LoadUserData() { }
    public void LoadFriendsInfo(int limit) { }
    public void GetFriendsList() { }
    public void OnInit() { }
    public void PostWithAuthCheck() { }
}
