using System.Numerics;
using System.Text;
using Brimvale.Engine.Core;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Prefs;
using Brimvale.Game;
using Brimvale.Game.Mission;

namespace Brimvale.Tests.Missions;

/// <summary>
/// The same seed plays the same game: the bot's opening of the road block, where the jeep it shoots first breaks
/// into loose parts that land on each other, ends in exactly the same state every time it is played.
/// </summary>
[Collection("Engine")]
public class RepeatablePlayTests
{
    const string Scene = "LeveL9";
    const int Seed = 1;
    /// <summary>Long enough for the first jeep to break and its parts to settle against each other.</summary>
    const int Frames = 60 * 6;

    [Fact]
    public void TheSameSeedPlaysTheRoadBlockTheSameWayTwice()
    {
        var first = PlayAndDescribe();
        Assert.True(first.Contains("Wheel"), "the first jeep did not break within " + Frames + " frames, so its loose parts were not tested: play longer");
        var second = PlayAndDescribe();
        Assert.Equal(first, second);
    }

    /// <summary>Every loose body's place and turn and the player's place, exactly, after the frames played.</summary>
    static string PlayAndDescribe()
    {
        var host = new HeadlessHost(GameBoot.Install(GameBoot.FindContentFolder()), Seed);
        Brimvale.Engine.Prefs.Prefs.Use(new MemoryPrefsStore());
        Assert.True(host.LoadScene(Scene));
        host.Step();
        Assert.True(AutoplayBot.Attach(Scene));
        host.Step(Frames);

        var text = new StringBuilder();
        foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>())
            Append(text, rb.gameObject.name, rb.transform.position, rb.transform.rotation);
        var player = GameManager.instance!.player!;
        Append(text, "player", player.transform.position, player.transform.rotation);
        return text.ToString();
    }

    static void Append(StringBuilder text, string name, Vector3 p, Quaternion q) =>
        text.Append(name).Append(' ').Append(p.ToString("R", null)).Append(' ').Append(q.ToString()).Append('\n');
}
