using System.Reflection;
using System.Runtime.InteropServices;

namespace Pottlewick.Services.Device;

/// <summary>
/// The desktop: the model from the firmware's product name where Linux exposes it, the app version
/// from the entry assembly, and the window size, which the window keeps current through <see cref="SetScreenSize"/>.
/// </summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    private const string ProductNameFile = "/sys/devices/virtual/dmi/id/product_name";

    public DesktopDeviceInfo(int screenWidth = 1280, int screenHeight = 720, string? appVersion = null)
    {
        Model = ReadModel();
        OperatingSystem = RuntimeInformation.OSDescription;
        AppVersion = appVersion ?? VersionOf(Assembly.GetEntryAssembly());
        SetScreenSize(screenWidth, screenHeight);
    }

    public string Model { get; }

    public string OperatingSystem { get; }

    public string AppVersion { get; }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>The window's size in pixels; non-positive sizes (a minimised window) are ignored.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width > 0 && height > 0)
        {
            ScreenWidth = width;
            ScreenHeight = height;
        }
    }

    /// <summary>"1.2.3" from an assembly's informational version (build metadata after '+' dropped).</summary>
    public static string VersionOf(Assembly? assembly)
    {
        string? informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            int plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? informational[..plus] : informational;
        }

        var v = assembly?.GetName().Version;
        return v is null ? "0.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }

    private static string ReadModel()
    {
        string fallback = $"Desktop {RuntimeInformation.OSArchitecture}";
        try
        {
            if (File.Exists(ProductNameFile))
            {
                string name = File.ReadAllText(ProductNameFile).Trim();
                return name.Length > 0 && name.Length <= 80 ? name : fallback;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Firmware names are a nicety; the architecture will do.
        }

        return fallback;
    }
}
