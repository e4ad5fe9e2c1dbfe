/*
 * Selects the progression event's name; AnalyticsBase records unlisted values as failures.
 */
namespace Pottlewick.Services.Analytics;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
