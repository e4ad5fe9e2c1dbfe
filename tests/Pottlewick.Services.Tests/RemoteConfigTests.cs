/*
 * Checks how LocalPublisherSdk starts, reads its remote config file, calls its ready listeners and
 * remembers consent. The order matters: a test writes the config file first, then calls
 * Initialise, and the file's values count once Update has made the SDK ready. ReadySdk runs that
 * sequence with the default delay, while the last test calls RemoteConfigFile.Parse directly.
 */
using System.Text;
using Pottlewick.Engine.Diagnostics;
using Pottlewick.Services.Analytics;
using Pottlewick.Services.Fakes;
using Pottlewick.Services.RemoteConfig;

namespace Pottlewick.Services.Tests;

public sealed class RemoteConfigTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly MemoryLog _log = new();
    private readonly RecordingAnalytics _analytics = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// A config file must be written before this call. With the default delay one Update is enough,
    /// and the check here stops a test that would otherwise read defaults.
    /// </summary>
    private LocalPublisherSdk ReadySdk()
    {
        var sdk = new LocalPublisherSdk(_dir.Path, _analytics, _log);
        sdk.Initialise();
        sdk.Update();
        Assert.True(sdk.IsReady);
        return sdk;
    }

    [Fact]
    public void Values_from_the_file_replace_the_defaults_once_the_sdk_is_ready()
    {
        File.WriteAllText(_dir.File(RemoteConfigFile.FileName), "{ \"EvenBiggerK1\": 1, \"ABLessGuidance\": 2 }");
        var sdk = new LocalPublisherSdk(_dir.Path, _analytics, _log);
        sdk.Initialise();

        Assert.Equal(0, sdk.GetRemoteInt("EvenBiggerK1", 0));
        sdk.Update();

        Assert.Equal(1, sdk.GetRemoteInt("EvenBiggerK1", 0));
        Assert.Equal(2, sdk.GetRemoteInt("ABLessGuidance", 0));
        Assert.Equal(7, sdk.GetRemoteInt("ABAutoUnlockWorker", 7));
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_says_so()
    {
        var sdk = ReadySdk();

        Assert.Equal(0, sdk.GetRemoteInt("EvenBiggerK1", 0));
        Assert.True(_log.Has(LogLevel.Info, RemoteConfigFile.FileName + ": not present"));
    }

    [Theory]
    [InlineData("{\n  \"EvenBiggerK1\": 1,\n  \"ABLessGuidance\": ,\n}", 3)]
    [InlineData("{\n  \"EvenBiggerK1\": 1\n", 3)]
    [InlineData("\n\n[1, 2]", 3)]
    [InlineData("{ \"EvenBiggerK1\": 1 }\n{", 2)]
    public void A_malformed_file_gives_every_default_and_names_file_and_line(string text, int line)
    {
        File.WriteAllText(_dir.File(RemoteConfigFile.FileName), text);

        var sdk = ReadySdk();

        Assert.Equal(0, sdk.GetRemoteInt("EvenBiggerK1", 0));
        Assert.True(_log.Has(LogLevel.Error, $"{RemoteConfigFile.FileName}:{line}:"), string.Join("\n", _log.Lines));
    }

    /// <summary>
    /// 99999999999 is whole but above the int maximum of 2147483647, so it counts as unusable too.
    /// </summary>
    [Theory]
    [InlineData("\"one\"")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    [InlineData("null")]
    [InlineData("[1]")]
    public void A_value_that_is_not_a_whole_number_keeps_its_default_and_the_others_apply(string value)
    {
        File.WriteAllText(_dir.File(RemoteConfigFile.FileName), $"{{\n  \"ABLessGuidance\": {value},\n  \"EvenBiggerK1\": 1\n}}");

        var sdk = ReadySdk();

        Assert.Equal(5, sdk.GetRemoteInt("ABLessGuidance", 5));
        Assert.Equal(1, sdk.GetRemoteInt("EvenBiggerK1", 0));
        // Two spaces, the 16 characters of the quoted name, a colon and a space put the value in
        // column 21.
        Assert.True(_log.Has(LogLevel.Warning, $"{RemoteConfigFile.FileName}:2:21: 'ABLessGuidance'"), string.Join("\n", _log.Lines));
    }

    [Fact]
    public void Ready_listeners_run_on_the_main_loop_after_initialisation_never_inside_it()
    {
        var sdk = new LocalPublisherSdk(_dir.Path, _analytics, _log, readyAfterFrames: 3);
        var calls = new List<string>();
        sdk.AddReadyListener(() => calls.Add("first"));
        // The exception must be logged and must not keep the third listener from running.
        sdk.AddReadyListener(() => throw new InvalidOperationException("broken listener"));
        sdk.AddReadyListener(() => calls.Add("third"));

        sdk.Initialise();
        sdk.Update();
        sdk.Update();
        Assert.Empty(calls);
        sdk.Update();
        Assert.Equal(["first", "third"], calls);
        Assert.True(_log.Has(LogLevel.Error, "broken listener"));

        // A listener added once ready still runs, on the next update, and only once.
        sdk.AddReadyListener(() => calls.Add("late"));
        Assert.Equal(2, calls.Count);
        sdk.Update();
        sdk.Update();
        Assert.Equal(["first", "third", "late"], calls);
    }

    [Fact]
    public void Design_events_reach_analytics_and_privacy_consent_is_remembered()
    {
        var sdk = ReadySdk();
        sdk.DesignEvent("Save Failed", "disk full");
        Assert.Equal(1, _analytics.Count(AnalyticsBase.DesignName, "Save Failed", "disk full"));

        Assert.False(sdk.Privacy.HasAccepted);
        int changes = 0;
        sdk.Privacy.Changed += () => changes++;
        sdk.Privacy.Show();
        Assert.True(sdk.Privacy.IsShown);
        sdk.Privacy.Accept();
        // Show raises Changed once and Accept once more, which gives 2; Accept also hides the
        // prompt.
        Assert.Equal((false, true, 2), (sdk.Privacy.IsShown, sdk.Privacy.HasAccepted, changes));

        // A second SDK on the same folder sees the consent without being initialised, so it must
        // have been stored there.
        Assert.True(new LocalPublisherSdk(_dir.Path, _analytics, _log).Privacy.HasAccepted);
    }

    [Fact]
    public void Parse_positions_count_characters_not_bytes()
    {
        var log = new MemoryLog();
        // The bad value opens at character 8. Since é takes two bytes in UTF-8, a byte count would
        // give column 9.
        RemoteConfigFile.Parse(Encoding.UTF8.GetBytes("{ \"é\": \"x\" }"), "rc", log);
        Assert.True(log.Has(LogLevel.Warning, "rc:1:8:"), string.Join("\n", log.Lines));
    }
}
