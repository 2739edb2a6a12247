using Brimvale.Engine.Core;
using Brimvale.Engine.UI;
using Brimvale.Game.Ads;

namespace Brimvale.Game.Services;

/// <summary>
/// A subscribe-to-the-channel button for any page: it opens the channel page through the facade and switches
/// itself off once the subscription is credited (now, or in an earlier run).
/// </summary>
public sealed class SubscribeButton : Behaviour
{
    Button? _button;

    public override void Awake() => _button = GetComponent<Button>();

    public override void Start()
    {
        if (JAllCalls.instance != null && JAllCalls.IsSubscribeChannel() && _button != null) _button.interactable = false;
    }

    public override void OnEnable()
    {
        JFreeCredit.OnSubscribed += OnSubscribed;
        Log.Info("Subscribed Event Added");
    }

    public override void OnDisable()
    {
        JFreeCredit.OnSubscribed -= OnSubscribed;
        Log.Info("Subscribed Event Removed");
    }

    public void SubscribeNow()
    {
        if (JAllCalls.instance != null) JAllCalls.instance.OnYoutubeSubscribeClick();
    }

    public void OnSubscribed()
    {
        if (_button != null) _button.interactable = false;
    }
}
