namespace Wildpath.Game.Ads;

/// <summary>
/// How long an advert component waits before it asks again after a failed load: one second at first,
/// doubling up to a minute, and back to one second after a load succeeds.
/// </summary>
public sealed class AdRetry
{
    public const double FirstDelay = 1;
    public const double LongestDelay = 60;

    private double _next = FirstDelay;

    /// <summary>The wait before the next try; each call doubles the one after.</summary>
    public double NextDelay()
    {
        double delay = _next;
        _next = Math.Min(LongestDelay, _next * 2);
        return delay;
    }

    public void Succeeded() => _next = FirstDelay;
}
