/*
 * Builds two cars from the same model, one told to follow the gear and one painted as a parked
 * car, then flips the static reverse flag and runs frames so the lamps can react. Both cars see
 * the same flag, so only the way they were built can make them differ.
 */
using Curbside.Engine;

namespace Curbside.Game.Tests;

/// <summary>The car's lamps beside the brake light: reversing lamps and headlamps.</summary>
public sealed class CarLightsTests
{
    [Fact]
    public void ReversingLampsFollowTheGearOnTheDrivenCarOnly()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        var model = CarModelReader.Parse("Cars/1", new AssetStore(AssetStore.DefaultContentRoot()).ReadText("Cars/1"));
        var driven = CarModelBuilder.Build(rt, model, rt.CreateObject("driven").Transform, followGear: true).GetComponent<CarLights>()!;
        var parked = CarModelBuilder.Build(rt, model, rt.CreateObject("parked").Transform, new Color(1, 1, 1)).GetComponent<CarLights>()!;
        // Assert.All passes on an empty list, so the checks below need lamps to exist.
        Assert.NotEmpty(driven.reverseLights);
        Assert.NotEmpty(driven.headLights);
        CarController.reverse = true;
        host.RunFrames(2);
        Assert.All(driven.reverseLights, m => Assert.True(m.EmissionOn));
        Assert.All(parked.reverseLights, m => Assert.False(m.EmissionOn));
        // Besides testing that the lamps go out, this puts the static flag back for whatever runs
        // next.
        CarController.reverse = false;
        host.RunFrames(1);
        Assert.All(driven.reverseLights, m => Assert.False(m.EmissionOn));
        Assert.All(driven.headLights, m => Assert.False(m.EmissionOn));
    }
}
