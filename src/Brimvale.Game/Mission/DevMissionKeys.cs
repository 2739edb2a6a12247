using Brimvale.Engine.Core;
using Brimvale.Engine.Input;
using EngineInput = Brimvale.Engine.Input.Input;

namespace Brimvale.Game.Mission;

/// <summary>
/// Development keys for a mission scene before it has enemies to shoot: K reports a body-shot kill, J a head-shot
/// kill (both as if a score flyer had shown), L kills the player, while the game runs (not under a pausing page). Off in normal play: the keys act only inside the
/// editor or when the environment variable BRIMVALE_DEV is "1", and then <see cref="hint"/> is shown.
/// </summary>
public class DevMissionKeys : Behaviour
{
    /// <summary>A label naming the keys, shown only while they are on.</summary>
    public GameObject? hint;

    bool _on;

    /// <summary>True when the development keys may act in this run.</summary>
    public static bool Allowed => Application.isEditor || Environment.GetEnvironmentVariable("BRIMVALE_DEV") == "1";

    public override void Start()
    {
        _on = Allowed;
        if (hint != null) hint.SetActive(_on);
        if (_on) Log.Info("Development mission keys on: K kill, J head-shot kill, L die");
    }

    public override void Update()
    {
        // Like real shots, the keys do nothing while the game stands still under a page.
        if (!_on || Time.timeScale == 0f) return;
        var manager = GameManager.instance;
        if (manager == null) return;
        if (EngineInput.GetKeyDown(KeyCode.K)) Kill(manager, "Torso");
        if (EngineInput.GetKeyDown(KeyCode.J)) Kill(manager, "Head");
        if (EngineInput.GetKeyDown(KeyCode.L)) manager.OnPlayerDie();
    }

    static void Kill(GameManager manager, string scoreId)
    {
        manager.GetScore(scoreId);
        manager.OnEnemyKilled(scoreId);
    }
}
