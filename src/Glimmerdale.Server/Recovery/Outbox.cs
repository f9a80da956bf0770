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
/// </summary>
public sealed class Outbox(DataFolders folders, IDatabase db, ILogger<Outbox> log)
{
    private readonly SemaphoreSlim _gate = new(1, 1);

    public sealed record Mail(long Id, long CreatedAt, string Recipient, string Subject, string Body);

    public async Task DeliverAsync(CancellationToken ct)
    {
        await _gate.WaitAsync(ct);
        try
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
        finally
        {
            _gate.Release();
        }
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
