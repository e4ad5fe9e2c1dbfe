/*
 * Drives the asset library of a GameHost with a string loader that counts its calls. The test
 * class is built anew for each test, so host, log and counter start fresh. A test requests assets
 * by name, steps the host so that pending requests complete, then compares status, result, load
 * count and logged errors.
 */
using Pottlewick.Engine.Assets;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Engine.Scenes;

namespace Pottlewick.Engine.Tests.Assets;

public class AssetLibraryTests
{
    private readonly MemoryLog _log = new();
    private readonly GameHost _host;
    private int _loads;

    public AssetLibraryTests()
    {
        _host = new GameHost(_log);
        _host.Assets.SetLoader<string>(name =>
        {
            _loads++;
            // Upper-casing makes a loaded value differ from its name; null tells the library that
            // nothing exists under that name.
            return name.StartsWith("icon:", StringComparison.Ordinal) ? name.ToUpperInvariant() : null;
        });
    }

    [Fact]
    public void An_async_request_completes_at_the_end_of_the_frame_and_loads_once_for_every_asker()
    {
        var first = _host.Assets.LoadAsync<string>("icon:tomato");
        var second = _host.Assets.LoadAsync<string>("icon:tomato");
        var heard = new List<string?>();
        first.Completed += r => heard.Add(r.Asset);
        second.Completed += r => heard.Add(r.Asset);
        Assert.Equal(AssetStatus.Loading, first.Status);

        _host.Step();

        Assert.Equal(AssetStatus.Ready, first.Status);
        Assert.Equal(["ICON:TOMATO", "ICON:TOMATO"], heard);
        Assert.Equal(1, _loads);
        // A later Get is answered from what the async request loaded, so the counter stays at 1.
        Assert.Equal("ICON:TOMATO", _host.Assets.Get<string>("icon:tomato", _log));
        Assert.Equal(1, _loads);
    }

    [Fact]
    public void A_missing_asset_is_a_logged_content_error_and_answers_null()
    {
        var request = _host.Assets.LoadAsync<string>("mesh:unicorn");
        _host.Step();

        Assert.Equal(AssetStatus.Missing, request.Status);
        Assert.Null(request.Asset);
        // Get needs no step: it answers at once and logs to the log it is given.
        Assert.Null(_host.Assets.Get<string>("mesh:dragon", _log));
        Assert.True(_log.Has(LogLevel.Error, "missing String asset 'mesh:unicorn'"));
        Assert.True(_log.Has(LogLevel.Error, "missing String asset 'mesh:dragon'"));
    }
}
