/*
 * Asks for a VR device by name and checks that the request waits for the next step, and that an
 * unknown name leaves no device loaded.
 */
using SafeCrossing.Engine.Xr;

namespace SafeCrossing.Engine.Tests.Core;

public class VrRuntimeTests
{
    [Theory]
    [InlineData("cardboard", true, true)]
    [InlineData("cardboard", false, false)]
    [InlineData("None", true, false)]
    [InlineData("unknown", true, false)]
    public void A_device_loads_on_the_next_frame_and_is_active_only_when_enabled(string device, bool enabled, bool active)
    {
        var engine = new GameEngine(new EngineOptions { VrDevices = ["cardboard"] });
        engine.Vr.Enabled = enabled;
        engine.Vr.LoadDeviceByName(device);
        Assert.Equal(VrRuntime.NoDevice, engine.Vr.LoadedDeviceName);
        engine.Step(1f / 60);
        Assert.Equal(active, engine.Vr.IsDeviceActive);
        // Loading does not depend on Enabled: with it off, "cardboard" is still loaded but not
        // active.
        Assert.Equal(device == "cardboard" ? "cardboard" : "None", engine.Vr.LoadedDeviceName);
    }
}
