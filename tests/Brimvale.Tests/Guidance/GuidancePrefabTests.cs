/*
 * Instantiates the shipped Guidance and BloodEffect prefabs from the installed content and checks
 * their parts after a few steps. The guidance is placed under a canvas built here, while the blood
 * stands alone in the world and is followed until it is gone.
 */
using System.Numerics;
using Brimvale.Engine.Core;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Mission;

namespace Brimvale.Tests.Guidance;

/// <summary>The shipped guidance and blood prefabs.</summary>
[Collection("Engine")]
public class GuidancePrefabTests
{
    [Fact]
    public void GuidancePrefabHasArrowsRadarAndFlyersAndBloodBurstsThenGoes()
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        var host = new HeadlessHost(source);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var guidance = EngineObject.Instantiate(Resources.Load("Guidance")!, canvas.transform);
        host.Step();
        var radar = guidance.GetComponentInChildren<JRadarArrows>()!;
        Assert.Same(GuidancePictures.Arrow, radar.arrowSprites[0]);
        // Passing true includes inactive children; without it the six switched-off flyers would
        // not be found.
        var flyers = guidance.GetComponentsInChildren<TextFlyer>(true);
        Assert.Equal(6, flyers.Length);
        Assert.All(flyers, f => Assert.False(f.gameObject.activeSelf));
        Assert.All(flyers, f => Assert.NotNull(f.text));
        var arrows = guidance.transform.Find("Arrow 1")!;
        Assert.Same(GuidancePictures.Arrow, arrows.GetComponent<Image>()!.sprite);

        var blood = EngineObject.Instantiate(Resources.Load("BloodEffect")!, new Vector3(1, 1, 1), Quaternion.Identity);
        host.Step(5);
        // Still alive after five steps, so the droplet can be read before the burst ends.
        Assert.True(blood != null);
        var drop = blood.transform.GetChild(0);
        Assert.NotEqual(new Vector3(1, 1, 1), drop.position); // the droplets fly out
        host.Advance(1f);
        // A destroyed engine object compares equal to null although the variable still holds a
        // reference.
        Assert.True(blood == null, "the burst removes itself");
    }
}
