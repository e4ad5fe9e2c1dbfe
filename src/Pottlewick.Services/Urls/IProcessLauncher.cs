namespace Pottlewick.Services.Urls;

/// <summary>Starts a program with exactly one argument, never through a shell. Tests replace it so nothing is spawned.</summary>
public interface IProcessLauncher
{
    /// <summary>False (with a logged reason) when the program could not be started.</summary>
    bool Launch(string program, string argument);
}
