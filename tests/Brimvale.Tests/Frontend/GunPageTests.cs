/*
 * Checks the turning stand that shows gun models on the menu's gun page. The test opens the page,
 * confirms that the pedestal replaces the backdrop and that the turntable moves, then picks each
 * gun in turn. Going back must hide the stand and return the backdrop.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Game;
using Brimvale.Game.Frontend;
using Brimvale.Game.Weapons;

namespace Brimvale.Tests.Frontend;

using Prefs = Brimvale.Engine.Prefs.Prefs;

/// <summary>The shipped gun page's turning stand: the guns built from the gun table, one at a time, lit and turning.</summary>
[Collection("Engine")]
public class GunPageTests
{
    readonly HeadlessHost _host;

    public GunPageTests()
    {
        _host = new HeadlessHost(GameBoot.Install(GameBoot.FindContentFolder())) { dt = 0.02f };
        Prefs.Use(new Brimvale.Engine.Prefs.MemoryPrefsStore());
    }

    [Fact]
    public void EveryGunTurnsOnTheStandOneAtATimeWhileTheGunPageIsOpen()
    {
        Assert.True(_host.LoadScene("Menu"));
        _host.Advance(0.5f);
        var menu = Menu.instance!;
        var stand = menu.gunStand!;
        Assert.Equal(18, menu.guns.Count); // gun indexes 0 to 17, 0 never shown
        Assert.False(GameObject.Find("GunStand/Tilt/Pedestal") != null, "the stand hides while the gun page is closed");

        menu.OnPlayAtMenu();
        _host.Advance(0.6f);
        Assert.True(GameObject.Find("GunStand/Tilt/Pedestal") != null, "the pedestal shows with the gun page");
        Assert.False(GameObject.Find("Canvas/Backdrop") != null, "the backdrop steps aside for the stand");
        var turn = stand.transform.Find("Tilt/Turntable")!;
        // The rotation is compared half a second later; any change proves that the stand is
        // turning.
        var before = turn.localRotation;
        _host.Advance(0.5f);
        Assert.NotEqual(before, turn.localRotation);

        for (int i = 1; i <= 17; i++)
        {
            menu.OnGunClickOn(i);
            // Index 0 is left out because it is never shown. The other guns are checked after each
            // pick, so one left on from the pick before fails here.
            for (int g = 1; g < menu.guns.Count; g++)
                Assert.True(menu.guns[g].activeSelf == (g == i), "only gun " + i + " is on the stand (gun " + g + ")");
            // The list index is one below the table's number, so gun 1 is compared with table
            // entry 2, and each part must give one mesh renderer.
            Assert.True(menu.guns[i].GetComponentsInChildren<MeshRenderer>().Length == GunTable.Find(i + 1)!.parts.Count,
                "gun " + i + " is built from all its parts in the gun table");
            Assert.False(menu.gunPicture!.enabled, "no drawn picture over the model");
        }

        menu.OnBackKey();
        _host.Advance(0.6f);
        Assert.False(GameObject.Find("GunStand/Tilt/Pedestal") != null);
        Assert.True(GameObject.Find("Canvas/Backdrop") != null, "the backdrop is back with the main page");
    }
}
