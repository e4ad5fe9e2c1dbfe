using Pottlewick.Services.Review;

namespace Pottlewick.Services.Fakes;

/// <summary>Counts review requests; prompts once, like the local one, without touching disk.</summary>
public sealed class FakeReviewService : IReviewService
{
    public event Action? PromptRequested;

    public bool HasPrompted { get; private set; }

    public int RequestCount { get; private set; }

    public bool RequestReview()
    {
        RequestCount++;
        if (HasPrompted)
        {
            return false;
        }

        HasPrompted = true;
        PromptRequested?.Invoke();
        return true;
    }
}
