using Pottlewick.Services.Urls;

namespace Pottlewick.Services.Fakes;

/// <summary>Records what would have been started instead of starting it.</summary>
public sealed class RecordingProcessLauncher : IProcessLauncher
{
    public List<(string Program, string Argument)> Launches { get; } = [];

    /// <summary>What <see cref="Launch"/> answers, as if the program was or was not there.</summary>
    public bool Succeeds { get; set; } = true;

    public bool Launch(string program, string argument)
    {
        Launches.Add((program, argument));
        return Succeeds;
    }
}
