using Brimvale.Engine.Core;
using Brimvale.Engine.Rendering;
using Brimvale.Game;

namespace Brimvale.Tests.Desktop;

[Collection("Engine")]
public class DemoSceneTests
{
    [Fact]
    public void DemoSceneLoadsLitAndFoggedWithAMainCamera()
    {
        var host = new HeadlessHost();
        RenderRegistry.Install();
        GameBoot.Install(GameBoot.FindContentFolder());
        Assert.True(host.LoadScene("Demo"), string.Join("\n", Log.entries.Select(e => e.message)));
        host.Step(2);
        Assert.True(RenderSettings.fog);
        Assert.Equal(75f, RenderSettings.fogEndDistance);
        Assert.NotNull(Light.sun);
        Assert.Equal("Main Camera", Camera.main!.gameObject.name);
        Assert.True(RenderRegistry.meshes.Count > 200);
    }
}
