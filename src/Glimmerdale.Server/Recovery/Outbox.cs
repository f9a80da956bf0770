using System.Globalization;
using System.Text;
using Glimmerdale.Server.Hosting;
using Glimmerdale.Server.Storage;

namespace Glimmerdale.Server.Recovery;

/// <summary>
/// Delivers the server's mail to the outbox folder, one file per mail, readable by the server's user only, and
/// drops each mail from the database once its file is on disk. A mail carries a live reset link; the database is
/// copied into backups and read by every command, so it holds the mail only until delivery. The mail is written
/// in the same transaction as its token first, so a crash between the two steps delays a mail but never loses it.
/// Of several instances on one database, one delivers at a time (a lease), so each mail is written once, into the
/// outbox folder of the instance that delivered it; a mail another instance queued meanwhile goes with the next
/// round, which <see cref="OutboxSweep"/> starts at least every half minute.
/// </summary>
public sealed class Outbox(DataFolders folders, IDatabase db, TimeProvider clock, ILogger<Outbox> log)
{
    private readonly SemaphoreSlim _gate = new(1, 1);
    private readonly Lease _lease = new(db, clock, "outbox", TimeSpan.FromMinutes(2));

    public sealed record Mail(long Id, long CreatedAt, string Recipient, string Subject, string Body);

    public async Task DeliverAsync(CancellationToken ct)
    {
        await _gate.WaitAsync(ct);
        try
        {
            if (await db.ReadAsync(c => c.Scalar<long>("SELECT COUNT(*) FROM outbox"), ct) == 0) return;
            if (!await _lease.TryTakeAsync(ct)) return;
            try
            {
                await DeliverHeldAsync(ct);
            }
            finally
            {
                await _lease.ReleaseAsync(CancellationToken.None);
            }
        }
        finally
        {
            _gate.Release();
        }
    }

    private async Task DeliverHeldAsync(CancellationToken ct)
    {
        var waiting = await db.ReadAsync(c => c.Query("SELECT id, created_at, recipient, subject, body FROM outbox ORDER BY id",
            r => new Mail(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3), r.GetString(4))), ct);
        if (waiting.Count == 0) return;
        DataFolders.CreatePrivate(folders.Outbox);
        var delivered = new List<long>();
        foreach (var mail in waiting)
        {
            try
            {
                Write(mail);
                delivered.Add(mail.Id);
            }
            catch (IOException e)
            {
                log.LogError(e, "Mail {Id} could not be written to the outbox; it waits in the database", mail.Id);
            }
        }
        await db.WriteAsync(tx =>
        {
            foreach (var id in delivered) tx.Execute("DELETE FROM outbox WHERE id = @id", ("@id", id));
            return 0;
        }, ct);
    }

    private void Write(Mail mail)
    {
        var file = Path.Combine(folders.Outbox, FileName(mail));
        if (File.Exists(file)) return; // delivered before a crash kept its row
        var temp = file + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = DataFolders.FileMode;
        using (var stream = new FileStream(temp, options))
        {
            stream.Write(Encoding.UTF8.GetBytes(Text(mail)));
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, file, overwrite: true);
    }

    private static string FileName(Mail mail) =>
        DateTimeOffset.FromUnixTimeMilliseconds(mail.CreatedAt).UtcDateTime.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture) +
        "-" + mail.Id.ToString("D8", CultureInfo.InvariantCulture) + ".eml";

    private static string Text(Mail mail) =>
        $"Date: {DateTimeOffset.FromUnixTimeMilliseconds(mail.CreatedAt).ToString("R", CultureInfo.InvariantCulture)}\n" +
        $"To: {mail.Recipient}\nSubject: {mail.Subject}\n\n{mail.Body}";

    /// <summary>The delivered mails' files, oldest first.</summary>
    public static IReadOnlyList<string> Files(DataFolders folders) =>
        Directory.Exists(folders.Outbox)
            ? Directory.GetFiles(folders.Outbox, "*.eml").OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToList()
            : [];
}

/// <summary>Delivers what any instance queued, at least every half minute, so no mail waits on a lease another held.</summary>
public sealed class OutboxSweep(Outbox outbox, TimeProvider clock, ILogger<OutboxSweep> log) : BackgroundService
{
    public static readonly TimeSpan Every = TimeSpan.FromSeconds(30);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(Every, clock, stoppingToken);
                await outbox.DeliverAsync(stoppingToken);
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                log.LogError(e, "The outbox round failed; the mail waits for the next");
            }
        }
    }
}
