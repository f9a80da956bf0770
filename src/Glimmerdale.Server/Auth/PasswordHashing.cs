using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Wire;
using Microsoft.Extensions.Options;

namespace Glimmerdale.Server.Auth;

/// <summary>
/// Every password hash (sign-in, registration, adding a password, a reset) goes through here. A hash is a tenth
/// of a second of one core on purpose, so a crowd of wrong guesses would otherwise take every core from the
/// players who only read and write. A few hash at once and a short queue waits; beyond it the answer is the
/// throttled error at once, before any hashing.
/// </summary>
public sealed class PasswordHashing
{
    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(1);

    private readonly SemaphoreSlim _hashers;
    private readonly int _admitted;
    private int _inside;

    public PasswordHashing(IOptions<ServerSettings> options)
    {
        var limits = options.Value.Limits;
        var hashers = Math.Max(1, limits.PasswordHashers);
        _hashers = new SemaphoreSlim(hashers, hashers);
        _admitted = hashers + Math.Max(0, limits.PasswordHashQueue);
    }

    /// <summary>Refuses at once when the queue is full, so a guess that would be refused anyway costs no look-up first.</summary>
    public void RefuseWhenFull()
    {
        if (Volatile.Read(ref _inside) >= _admitted) throw Busy();
    }

    public Task<string> HashAsync(string password, CancellationToken ct) => RunAsync(() => PasswordHasher.Hash(password), ct);

    public Task<bool> VerifyAsync(string password, string? stored, CancellationToken ct) => RunAsync(() => PasswordHasher.Verify(password, stored), ct);

    private static ClientException Busy() =>
        new(ClientErrorCode.RateLimitExceeded, "The server is busy checking passwords; try again shortly", RetryAfter);

    private async Task<T> RunAsync<T>(Func<T> work, CancellationToken ct)
    {
        if (Interlocked.Increment(ref _inside) > _admitted)
        {
            Interlocked.Decrement(ref _inside);
            throw Busy();
        }
        try
        {
            await _hashers.WaitAsync(ct);
            try
            {
                return work();
            }
            finally
            {
                _hashers.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref _inside);
        }
    }
}
