/*
 * Checks the HudIcons pictures: after a world reset each one must still load by name as the same
 * sprite, have two clear opposite corners and contain enough solid pixels. It also looks up two
 * known names and an unknown one, which gives null.
 */
using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Framework;

namespace Brimvale.Tests.Hud;

[Collection("Engine")]
public class HudIconsTests
{
    [Fact]
    public void EveryPictureIsAResourceAgainAfterAWorldResetAndHasAShapeInsideClearCorners()
    {
        Assert.NotEmpty(HudIcons.all);
        // Created only for its side effect, the world reset that the pictures must survive.
        new HeadlessHost();
        foreach (var (name, sprite) in HudIcons.all)
        {
            Assert.Same(sprite, Resources.Load<Sprite>(name));
            var tex = sprite.texture;
            Assert.Equal(0f, tex.GetPixel(0, 0).a);
            Assert.Equal(0f, tex.GetPixel(tex.width - 1, tex.height - 1).a);
            int solid = 0;
            for (int y = 0; y < tex.height; y++)
                for (int x = 0; x < tex.width; x++)
                    if (tex.GetPixel(x, y).a > 0.9f) solid++;
            // At least about 2 percent must be nearly opaque: a 64 by 64 picture needs more than
            // 4096 / 50 = 81 such pixels.
            Assert.True(solid > tex.width * tex.height / 50, name + " is nearly empty");
        }
        Assert.NotNull(HudIcons.Get("Fire"));
        Assert.NotNull(HudIcons.Get("Gun Sniper"));
        Assert.Null(HudIcons.Get("No Such Icon"));
    }
}
