using Pottlewick.Services.Device;

namespace Pottlewick.Services.Fakes;

/// <summary>A device whose every answer the test sets. Defaults: a 1080 × 1920 phone-shaped screen.</summary>
public sealed class FakeDeviceInfo : IDeviceInfo
{
    public string Model { get; set; } = "Test Device";

    public string OperatingSystem { get; set; } = "TestOS 1";

    public string AppVersion { get; set; } = "1.0.0";

    public int ScreenWidth { get; set; } = 1080;

    public int ScreenHeight { get; set; } = 1920;
}
