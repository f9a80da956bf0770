/*
 * Fills the content cache for a range of months from the command line. RunAsync opens the
 * database, loads the names, builds its own ContentCdn over the same cache folder and lets
 * PregenerateAsync report each step to Progress. Finish is called only after success, to end the
 * updating line.
 */
using Glimmerdale.Content.Cdn;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;
using Glimmerdale.Server.TitleData;

namespace Glimmerdale.Server.Cli;

/// <summary>"pregenerate FIRST LAST": makes a range of months' content ahead of the first players, with progress.</summary>
internal static class PregenerateCommand
{
    public static async Task<int> RunAsync(DataFolders folders, string first, string last)
    {
        await using var db = await Commands.OpenAsync(folders.Root);
        var names = new CdnNames(db, Commands.Clock);
        // Must come before ContentCdn is built, since its bonus keys and adventure levels are
        // taken from names.
        await names.RefreshAsync(CancellationToken.None);
        var cdn = new ContentCdn(folders.ContentCache, new ContentCdnOptions { BonusKeys = names.BonusKeys, AdventureLevels = names.AdventureLevels });
        var progress = new Progress(Console.IsOutputRedirected);
        try
        {
            await cdn.PregenerateAsync(first, last, progress, CancellationToken.None);
        }
        catch (ArgumentException e)
        {
            // ServerCommandLine turns a CommandException into a plain message and exit code 2; an
            // ArgumentException would escape it.
            throw new CommandException(e.Message);
        }
        progress.Finish();
        Console.WriteLine($"content cache: {folders.ContentCache}");
        return 0;
    }

    /// <summary>One updating line on a terminal; a line per tenth when the output goes to a file.</summary>
    private sealed class Progress(bool redirected) : IProgress<(int done, int total, string item)>
    {
        private readonly Lock _gate = new();
        private int _lastTenth = -1;

        public void Report((int done, int total, string item) value)
        {
            lock (_gate)
            {
                var (done, total, item) = value;
                if (redirected)
                {
                    // With 200 items, 19 done gives tenth 0 and 20 gives tenth 1, which prints the
                    // next line. Starting from -1 lets the first report print, and the last one
                    // prints even if its tenth was already shown.
                    var tenth = done * 10 / Math.Max(1, total);
                    if (tenth == _lastTenth && done != total) return;
                    _lastTenth = tenth;
                    Console.WriteLine($"[{done}/{total}] {item}");
                }
                else Console.Write($"\r[{done}/{total}] {done * 100 / Math.Max(1, total),3}%  {item,-60}");
            }
        }

        public void Finish()
        {
            if (!redirected) Console.WriteLine();
        }
    }
}
