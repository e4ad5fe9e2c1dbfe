namespace Pottlewick.Services.Review;

/// <summary>In-app review: the game asks, the service decides whether a prompt actually appears.</summary>
public interface IReviewService
{
    /// <summary>The prompt has been shown on this device (ever).</summary>
    bool HasPrompted { get; }

    /// <summary>Asks for a review; true when the prompt is shown now (only the first time), false when it was shown before.</summary>
    bool RequestReview();

    /// <summary>Raised when the prompt should appear (the in-game panel listens).</summary>
    event Action? PromptRequested;
}
