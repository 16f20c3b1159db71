using Marrowfen.Engine.Data;
using Microsoft.Data.Sqlite;

namespace Marrowfen.Server.Web;

public sealed partial class Accounts
{
    // SQLite writes every change whole (a journal, fully synced), so a kill or a power cut never leaves half a
    // purchase. What it cannot survive is a file cut short or overwritten from outside: for that each start
    // checks the file and keeps a copy of it once it has passed.
    private static readonly string[] Companions = ["-wal", "-shm"];

    private static void KeepOrRestore(string path, Action<string>? restored)
    {
        if (Problem(path, WholeFile.BackupOf(path)) is not { } problem)
            return;
        var backup = WholeFile.BackupOf(path);
        if (!File.Exists(backup) || Problem(backup, null) is not null)
            throw new DamagedFileException(path, problem);
        var aside = WholeFile.SetAside(path);
        foreach (var companion in Companions)
            if (File.Exists(path + companion))
                File.Move(path + companion, aside + companion, overwrite: true);
        File.Copy(backup, path);
        restored?.Invoke(
            $"{path} was damaged ({problem}); kept as {Path.GetFileName(aside)}, and the copy made at the last start is back in its place"
        );
    }

    // What is wrong with a database file, or null when it is sound or not there yet. An empty file would open
    // as a new database with nobody in it, so where a good copy exists it counts as damaged.
    private static string? Problem(string path, string? backup)
    {
        if (!File.Exists(path))
            return null;
        if (new FileInfo(path).Length == 0)
            return backup is not null && File.Exists(backup) ? "empty" : null;
        try
        {
            using var db = new SqliteConnection(
                new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()
            );
            db.Open();
            using var check = Command(db, null, "PRAGMA quick_check");
            var answer = check.ExecuteScalar() as string;
            using var tables = Command(db, null, "SELECT count(*) FROM sqlite_master");
            tables.ExecuteScalar();
            return answer == "ok" ? null : answer ?? "no answer to a check";
        }
        catch (SqliteException e)
        {
            return e.Message.Replace("SQLite Error ", "", StringComparison.Ordinal);
        }
    }

    // The copy is written whole beside the last one and then moved over it.
    private static void KeepGoodCopy(SqliteConnection db, string path)
    {
        var temp = $"{WholeFile.BackupOf(path)}.{Path.GetRandomFileName()}.tmp";
        try
        {
            using (
                var copy = new SqliteConnection(
                    new SqliteConnectionStringBuilder
                    {
                        DataSource = temp,
                        Pooling = false,
                    }.ToString()
                )
            )
            {
                copy.Open();
                db.BackupDatabase(copy);
            }
            File.Move(temp, WholeFile.BackupOf(path), overwrite: true);
        }
        finally
        {
            File.Delete(temp);
        }
    }
}
