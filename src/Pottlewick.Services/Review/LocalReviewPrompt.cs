using Pottlewick.Engine.Diagnostics;
using Pottlewick.Services.Common;

namespace Pottlewick.Services.Review;

/// <summary>
/// A one-time in-game review prompt, as the stores ration theirs: the first request raises
/// <see cref="PromptRequested"/>; the fact is kept in &lt;data-dir&gt;/review.json so later requests,
/// in this run or the next, show nothing.
/// </summary>
public sealed class LocalReviewPrompt : IReviewService
{
    public const string FileName = "review.json";

    private readonly ILog _log;

    public LocalReviewPrompt(string dataDirectory, ILog log)
    {
        _log = log;
        FilePath = Path.Combine(dataDirectory, FileName);
        try
        {
            HasPrompted = File.Exists(FilePath) && File.ReadAllText(FilePath).Contains("\"prompted\":true", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable: asking once too often is the lesser harm.
            log.Warning($"{FilePath}: could not be read ({e.Message}); the review prompt may show again");
        }
    }

    public event Action? PromptRequested;

    public string FilePath { get; }

    public bool HasPrompted { get; private set; }

    public bool RequestReview()
    {
        if (HasPrompted)
        {
            _log.Info("review requested; the prompt was shown before, so nothing appears");
            return false;
        }

        HasPrompted = true;
        AtomicFile.TryWrite(FilePath, "{\"prompted\":true}\n", _log);
        _log.Info("review prompt shown");
        PromptRequested?.Invoke();
        return true;
    }
}
