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

    // One client for the run (sockets are pooled); each attempt brings its own deadline.
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = MaxRedirects,
        ConnectTimeout = AttemptTimeout,
        PooledConnectionLifetime = TimeSpan.FromMinutes(1),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Starts one attempt on the thread pool; it fails with a message that says what went wrong.</summary>
    public static Task<string> Start(Uri address, TimeSpan timeout) => Task.Run(() => GetAsync(address, timeout));

    private static async Task<string> GetAsync(Uri address, TimeSpan timeout)
    {
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            using HttpResponseMessage response = await s_client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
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
}
