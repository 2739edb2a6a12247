using Brimvale.Engine.Core;
using Brimvale.Game.Platform;

namespace Brimvale.Game.Ads;

/// <summary>
/// Builds the ads root object, the home of the facade, the ad controller, the configuration holder, the ad canvas
/// handler and (inactive until the configuration switches them on) the ad network adapters. It is made once per
/// run by the first scene that runs and survives scene loads. Making it also points the game at the maker's
/// server: the built-in stand-in started in-process (the default), the address given with --maker-server, or
/// none.
/// </summary>
public static class AdsRoot
{
    /// <summary>Name of the ads root object.</summary>
    public const string RootName = "AdsRoot";
    /// <summary>Name of the object that carries the rewarded-video adapter and receives its network's event texts.</summary>
    public const string RewardedReceiverName = "JRewardVideoHandler";

    static GameObject? _root;
    [KeptOnReset("the in-process stand-in server runs for the whole program, across world resets")]
    static MakerServerHost? _localServer;
    static readonly object _serverGate = new();

    internal static void OnWorldReset() => _root = null;

    /// <summary>The ads root object of this run, or null before <see cref="EnsureCreated"/>.</summary>
    public static GameObject? root => _root != null ? _root : null;

    /// <summary>The in-process stand-in of the maker's server, once started.</summary>
    public static MakerServerHost? localServer => _localServer;

    /// <summary>
    /// Creates the ads root object once per run (later calls return the same object). The controller fetches the
    /// configuration when it starts, at the next frame.
    /// </summary>
    public static GameObject EnsureCreated()
    {
        if (_root != null) return _root;

        string ads = Path.Combine(Application.contentPath, "ads");
        JAds.LoadProductIds(Path.Combine(ads, "product_ids.json"));
        AdNetworks.LoadSettings(Path.Combine(ads, "networks.json"));
        LinkOpener.Load(Path.Combine(ads, "links.json"));
        GameServicesAccount.LoadSettings(Path.Combine(Application.contentPath, "services", "game_services.json"));
        ConnectMakerServer(GameSettings.makerServer, Path.Combine(ads, "config.txt"));
        return Build(ReadDefaultConfiguration(Path.Combine(ads, "config.txt")));
    }

    /// <summary>
    /// Assembles the root object with the given default configuration text, using the server addresses and
    /// networks already set up (tests call this directly).
    /// </summary>
    internal static GameObject Build(string defaultConfiguration)
    {
        if (_root != null) return _root;

        // The root is made persistent before anything is added, so its components wake at once whatever scene is
        // being built at the moment.
        var rootObject = new GameObject(RootName);
        EngineObject.DontDestroyOnLoad(rootObject);
        _root = rootObject;

        var handlerObject = Child(rootObject, "AdsHandler", active: true);
        var adsParent = Child(rootObject, "AdNetworks", active: false);
        var gameServices = Child(rootObject, "GameServices", active: false);
        var notification = Child(rootObject, "Notification", active: false);
        Child(adsParent, "JGoogleAds", true).AddComponent<JGoogleAds>();
        Child(adsParent, "JUnityAds", true).AddComponent<JUnityAds>();
        Child(adsParent, RewardedReceiverName, true).AddComponent<JRewardVideoHandler>();
        Child(adsParent, "JChartboost", true).AddComponent<JChartboost>();

        notification.AddComponent<Brimvale.Game.Services.JNotification>();
        gameServices.AddComponent<Brimvale.Game.Services.JGameServices>();

        Child(rootObject, "AdOverlay", true).AddComponent<AdOverlay>();
        Child(rootObject, "ServiceOverlay", true).AddComponent<ServiceOverlay>();

        // The handler finds its companions on its own object when it wakes, so they come first.
        handlerObject.AddComponent<BigAd2017>();
        handlerObject.AddComponent<SmallAd2017>();
        handlerObject.AddComponent<JMoreGameList>();
        var handler = handlerObject.AddComponent<JAdsHandler>();
        HouseAdCanvas.Build(handler);
        handler.adsParent = adsParent;
        handler.gameServices = gameServices;
        handler.notifcation = notification;

        rootObject.AddComponent<AdsDataHelper>();
        rootObject.AddComponent<JAllCalls>();
        rootObject.AddComponent<Brimvale.Game.Services.JFacebook>();
        var controller = rootObject.AddComponent<JAdController>();
        controller.defaultServerData = defaultConfiguration ?? "";
        return rootObject;
    }

    static GameObject Child(GameObject parent, string name, bool active)
    {
        var go = new GameObject(name);
        if (!active) go.SetActive(false);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>The default configuration text carried with the game; an unreadable file gives the empty text.</summary>
    static string ReadDefaultConfiguration(string path)
    {
        try { return MakerServerHost.ReadConfigurationText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("ads: cannot read the default configuration " + path + " (" + ex.Message + "); using an empty one");
            return "";
        }
    }

    /// <summary>
    /// null: start the local stand-in (once per process) and use it; "none": no server; anything else: that address.
    /// A stand-in that cannot start is logged and leaves the game without a server.
    /// </summary>
    internal static void ConnectMakerServer(string? setting, string configPath)
    {
        if (setting != null && setting.Trim().Equals("none", StringComparison.OrdinalIgnoreCase))
        {
            JAds.UseNoServer();
            Log.Info("maker server: none");
            return;
        }
        if (!string.IsNullOrWhiteSpace(setting))
        {
            JAds.UseServer(setting);
            return;
        }
        lock (_serverGate)
        {
            if (_localServer == null || !_localServer.isRunning)
            {
                var server = new MakerServerHost(new MakerServerOptions { port = 0, configPath = configPath, appId = JAds.appId });
                try { server.Start(); }
                catch (System.Net.Sockets.SocketException ex)
                {
                    Log.Error("maker server: the local stand-in could not start (" + ex.Message + "); running without it");
                    JAds.UseNoServer();
                    return;
                }
                _localServer = server;
                Log.Info("maker server: local stand-in at " + server.baseUrl);
            }
        }
        JAds.UseServer(_localServer.baseUrl);
    }
}
