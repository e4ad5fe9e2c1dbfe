namespace Pottlewick.Services.Device;

/// <summary>What the game needs to know about the machine: for the support mail, the version label and the screen-shape ratios.</summary>
public interface IDeviceInfo
{
    /// <summary>The device model as a person would name it.</summary>
    string Model { get; }

    string OperatingSystem { get; }

    /// <summary>The running app's version, "major.minor.patch".</summary>
    string AppVersion { get; }

    /// <summary>Screen (window) width in pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }
}
