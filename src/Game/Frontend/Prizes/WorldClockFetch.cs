namespace Wildpath.Game.Frontend.Prizes;

/// <summary>
/// One GET of the world clock off the main loop: bounded in time, the answer in size, redirects in
/// number. The caller polls the task once a frame; nothing here touches the game.
/// </summary>
public static class WorldClockFetch
{
    public const int MaxAnswerBytes = 64 * 1024;
    public const int MaxRedirects = 3;

    public static readonly TimeSpan AttemptTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Starts one attempt on the thread pool: the GET and the reading of the answer, so the main loop
    /// does neither (nor the first-use costs of the HTTP and JSON code). A network fault fails the task
    /// with a message saying what went wrong; an answer that cannot be read fails it with
    /// <see cref="UnreadableAnswerException"/>.
    /// </summary>
    public static Task<(WorldClock Answer, DateTime Utc)> Start(Uri address, TimeSpan timeout, string pattern) => Task.Run(async () =>
    {
        string text = await GetAsync(address, timeout).ConfigureAwait(false);
        try
        {
            WorldClock answer = WorldClock.Parse(text);
            // The service gives whole minutes; the device's seconds fill them in.
            return (answer, answer.ReadUtc(pattern).AddSeconds(DateTime.UtcNow.Second));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException)
        {
            throw new UnreadableAnswerException(e.Message);
        }
    });

    private static async Task<string> GetAsync(Uri address, TimeSpan timeout)
    {
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using HttpResponseMessage response = await Client.Shared.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                throw new HttpRequestException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            }
            if (response.Content.Headers.ContentLength > MaxAnswerBytes)
            {
                throw new HttpRequestException($"the answer is larger than {MaxAnswerBytes} bytes");
            }
            await using Stream body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            byte[] buffer = new byte[MaxAnswerBytes + 1];
            int filled = 0;
            while (filled < buffer.Length)
            {
                int read = await body.ReadAsync(buffer.AsMemory(filled), deadline.Token).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }
                filled += read;
            }
            if (filled > MaxAnswerBytes)
            {
                throw new HttpRequestException($"the answer is larger than {MaxAnswerBytes} bytes");
            }
            return System.Text.Encoding.UTF8.GetString(buffer, 0, filled);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            throw new TimeoutException($"no answer within {timeout.TotalSeconds:0.#} s");
        }
    }

    // One client for the run (sockets are pooled); each attempt brings its own deadline. Made on
    // first use, on the worker.
    private static class Client
    {
        public static readonly HttpClient Shared = new(new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = MaxRedirects,
            ConnectTimeout = AttemptTimeout,
            PooledConnectionLifetime = TimeSpan.FromMinutes(1),
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }
}

/// <summary>The world clock answered, but not with a time we can read.</summary>
public sealed class UnreadableAnswerException(string message) : Exception(message);
