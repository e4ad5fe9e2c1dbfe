using Pottlewick.Desktop.Commands;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Services.Ads;

namespace Pottlewick.Desktop;

/// <summary>The window's ad stand-in: on for a player, off for the autoplay bot, recordings and replays.</summary>
internal sealed partial class GameWindow
{
    private static LocalAdNetwork? CreateAds(PlayOptions options, string content, ILog log)
    {
        // The bot plays for nobody who would watch an ad, and a recording must replay without one.
        if (options.Autoplay || options.Record is not null || options.Replay is not null)
        {
            return null;
        }

        var settings = AdSettingsFile.Load(content, options.DataDirectory, log);
        return settings.Enabled ? new LocalAdNetwork(settings, log) : null;
    }
}
