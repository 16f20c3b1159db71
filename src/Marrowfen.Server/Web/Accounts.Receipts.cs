using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Marrowfen.Server.Web;

/// <summary>
/// Names one spending call as the client made it: a retry carries the same key, so the call is applied once
/// however often it arrives, and each repeat is answered with what the first arrival got.
/// </summary>
public sealed record Receipt(string Path, string Key)
{
    public const string Field = "request_id";
    public const int MaxKeyLength = 64;

    /// <summary>The receipt of a call, or none when it names no key (older clients); a key out of shape is refused.</summary>
    public static (Receipt? Receipt, bool Valid) Of(string path, string? key) =>
        key switch
        {
            null or "" => (null, true),
            { Length: > MaxKeyLength } => (null, false),
            _ when key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') => (
                new Receipt(path, key),
                true
            ),
            _ => (null, false),
        };
}

public sealed partial class Accounts
{
    // A client gives up on a call within minutes; a day of receipts covers every retry with room to spare.
    private const long ReceiptSeconds = 24 * 3600;

    private static readonly JsonSerializerOptions ReceiptJson = new(JsonSerializerDefaults.Web);

    private const string ReceiptTable = """
        CREATE TABLE IF NOT EXISTS receipts (
          uid INTEGER NOT NULL, key TEXT NOT NULL, path TEXT NOT NULL, answer TEXT NOT NULL,
          at INTEGER NOT NULL,
          PRIMARY KEY (uid, key));
        """;

    /// <summary>
    /// Applies a spending call in one transaction together with its receipt, so that after a crash the charge
    /// and the remembered answer are both there or both absent. A refusal changes nothing and keeps no receipt.
    /// </summary>
    private StoreResult<T> Once<T>(
        long uid,
        Receipt? receipt,
        Func<SqliteConnection, SqliteTransaction, StoreResult<T>> apply
    )
    {
        lock (_write)
        {
            using var db = Open();
            using var tx = db.BeginTransaction();
            if (receipt is not null && Recall(db, tx, uid, receipt) is { } earlier)
                return earlier.Path == receipt.Path
                    ? StoreResult<T>.Ok(JsonSerializer.Deserialize<T>(earlier.Answer, ReceiptJson)!)
                    : StoreRefusal.BadRequest;
            var result = apply(db, tx);
            if (result.Refused is not null)
                return result;
            if (receipt is not null)
                Remember(db, tx, uid, receipt, JsonSerializer.Serialize(result.Data, ReceiptJson));
            tx.Commit();
            return result;
        }
    }

    private StoreRefusal? Done(
        long uid,
        Receipt? receipt,
        Func<SqliteConnection, SqliteTransaction, StoreRefusal?> apply
    ) =>
        Once<bool>(
            uid,
            receipt,
            (db, tx) => apply(db, tx) is { } r ? r : StoreResult<bool>.Ok(true)
        ).Refused;

    private static (string Path, string Answer)? Recall(
        SqliteConnection db,
        SqliteTransaction tx,
        long uid,
        Receipt receipt
    )
    {
        using var cmd = Command(
            db,
            tx,
            "SELECT path, answer FROM receipts WHERE uid = $u AND key = $k",
            ("$u", uid),
            ("$k", receipt.Key)
        );
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetString(0), r.GetString(1)) : null;
    }

    private void Remember(
        SqliteConnection db,
        SqliteTransaction tx,
        long uid,
        Receipt receipt,
        string answer
    )
    {
        var now = NowSeconds;
        Command(
                db,
                tx,
                "DELETE FROM receipts WHERE uid = $u AND at < $old",
                ("$u", uid),
                ("$old", now - ReceiptSeconds)
            )
            .ExecuteNonQuery();
        Command(
                db,
                tx,
                "INSERT INTO receipts (uid, key, path, answer, at) VALUES ($u, $k, $p, $a, $t)",
                ("$u", uid),
                ("$k", receipt.Key),
                ("$p", receipt.Path),
                ("$a", answer),
                ("$t", now)
            )
            .ExecuteNonQuery();
    }
}
