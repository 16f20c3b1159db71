/*
 * Keeps users, sessions and inventories in SQLite and supplies the database helpers that the store
 * code builds on. The constructor checks the file, creates the tables and only then accepts calls;
 * after that each call opens its own pooled connection. Writers take the _write lock, while plain
 * reads such as Find, UserOf and Inventory go without it. SignIn stores the hash of a new session
 * id, and UserOf later turns that id back into a uid. Held and AddItem are the shared way to read
 * and change a count, with AddItem trusting its caller to have checked the balance.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Marrowfen.Engine.Data;
using Marrowfen.Rules;
using Microsoft.Data.Sqlite;

namespace Marrowfen.Server.Web;

/// <summary>One entry of a user's inventory, as the web replies carry it.</summary>
public sealed record PackEntry(
    int Id,
    int Num,
    long Expire,
    int Buy,
    List<int>? Colors,
    long BuyTime
);

/// <summary>
/// Also stored as JSON in results and receipts, so renaming a property would make rows already
/// saved read back with default values.
/// </summary>
public sealed record Reward(int Id, int Num, long UseSec = 0);

/// <summary>A user's profile and saved look.</summary>
public sealed record Account(
    long Uid,
    string Nickname,
    int Gender,
    string Clothes,
    string Face,
    int FaceInit,
    int Experience,
    int AwardedLevel
);

/// <summary>
/// Guest accounts, looks, inventories and experience in one SQLite file. Session ids are handed out at
/// sign-in and kept only as hashes. Every change of money or goods is one transaction.
/// </summary>
public sealed partial class Accounts : ISessionDirectory, IDisposable
{
    private readonly string _connectionString;
    private readonly Catalogue _catalogue;
    private readonly TimeProvider _time;
    /// <summary>
    /// Held by writers from before they open a connection until after the commit, so a check such
    /// as Held and the change that follows it are not interleaved with another writer of this
    /// instance.
    /// </summary>
    private readonly object _write = new();

    /// <param name="restored">Told in one line when a damaged file was replaced by its last good copy.</param>
    /// <exception cref="DamagedFileException">The file is damaged and its copy too, or there is none.</exception>
    public Accounts(
        string databasePath,
        Catalogue catalogue,
        TimeProvider time,
        Action<string>? restored = null
    )
    {
        // Has to run before the first connection is opened, while nothing here is using the file.
        KeepOrRestore(databasePath, restored);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
        _catalogue = catalogue;
        _time = time;
        using var db = Open();
        // Runs at each start and leaves existing tables as they are, so a column added here would
        // not reach an older file without a migration. The primary keys of items, limits and
        // results are also what the ON CONFLICT clauses match on.
        Execute(
            db,
            """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS users (
              uid INTEGER PRIMARY KEY AUTOINCREMENT,
              device TEXT UNIQUE,
              sid_hash TEXT UNIQUE,
              nickname TEXT NOT NULL DEFAULT '',
              gender INTEGER NOT NULL DEFAULT 0,
              clothes TEXT NOT NULL DEFAULT '',
              face TEXT NOT NULL DEFAULT '',
              face_init INTEGER NOT NULL DEFAULT 0,
              exp INTEGER NOT NULL DEFAULT 0,
              awarded_level INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS items (
              uid INTEGER NOT NULL, id INTEGER NOT NULL, num INTEGER NOT NULL DEFAULT 0,
              expire INTEGER NOT NULL DEFAULT 0, buy INTEGER NOT NULL DEFAULT 0,
              buy_time INTEGER NOT NULL DEFAULT 0, colors TEXT NOT NULL DEFAULT '[]',
              PRIMARY KEY (uid, id));
            CREATE TABLE IF NOT EXISTS limits (
              uid INTEGER NOT NULL, id INTEGER NOT NULL, period TEXT NOT NULL, count INTEGER NOT NULL,
              PRIMARY KEY (uid, id, period));
            CREATE TABLE IF NOT EXISTS results (
              uid INTEGER NOT NULL, rid INTEGER NOT NULL, reward TEXT NOT NULL,
              PRIMARY KEY (uid, rid));
            """
        );
        Execute(db, ReceiptTable);
        // Comes last, once the file has opened and all tables exist.
        KeepGoodCopy(db, databasePath);
    }

    /// <summary>
    /// Unix seconds in UTC from the injected clock; discounts, limit periods and the age of
    /// receipts follow it.
    /// </summary>
    private long NowSeconds => _time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// The caller disposes the connection. Unlike WAL mode, which stays with the file, these two
    /// settings belong to a connection and must be set on each open: FULL syncs at every commit,
    /// and a locked database is waited for up to 5 seconds.
    /// </summary>
    private SqliteConnection Open()
    {
        var db = new SqliteConnection(_connectionString);
        db.Open();
        Execute(db, "PRAGMA synchronous = FULL; PRAGMA busy_timeout = 5000;");
        return db;
    }

    /// <summary>
    /// Passes no transaction, so it must not be used on a connection that has one open: the
    /// provider rejects such a command.
    /// </summary>
    private static void Execute(SqliteConnection db, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(db, null, sql, args);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Values travel as parameters and never become part of the SQL text. A command must name the
    /// transaction open on its connection, or null when there is none.
    /// </summary>
    private static SqliteCommand Command(
        SqliteConnection db,
        SqliteTransaction? tx,
        string sql,
        params (string Name, object? Value)[] args
    )
    {
        var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        // The provider does not accept a plain null as a parameter value, so it is turned into
        // DBNull.
        foreach (var (name, value) in args)
            cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// Hashes the exact text, so a session id sent back in another letter case will not match.
    /// </summary>
    private static string Hash(string sid) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sid)));

    /// <summary>
    /// Signs in the guest of a device, creating the account with its starter goods on first sight, and
    /// hands out a fresh session id.
    /// </summary>
    public (Account Account, string Sid) SignIn(string device)
    {
        // 16 random bytes become 32 hex digits. The plain id leaves only in the return value and
        // cannot be read back from the database.
        var sid = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        lock (_write)
        {
            using var db = Open();
            using var tx = db.BeginTransaction();
            var uid = Command(db, tx, "SELECT uid FROM users WHERE device = $d", ("$d", device))
                .ExecuteScalar();
            if (uid is null)
            {
                uid = Command(
                        db,
                        tx,
                        "INSERT INTO users (device, nickname) VALUES ($d, '') RETURNING uid",
                        ("$d", device)
                    )
                    .ExecuteScalar();
                // In the same transaction as the new user, so an account cannot be left without
                // its starter goods by a crash in between.
                foreach (var grant in _catalogue.Starter)
                    AddItem(db, tx, (long)uid!, grant.Id, grant.Num, 0);
            }
            // A user has one hash, so signing in again ends the session handed out before.
            Command(
                    db,
                    tx,
                    "UPDATE users SET sid_hash = $s WHERE uid = $u",
                    ("$s", Hash(sid)),
                    ("$u", uid)
                )
                .ExecuteNonQuery();
            tx.Commit();
            // Find opens a second connection, which sees a new user only after the commit; called
            // earlier, it would return null.
            return (Find((long)uid!)!, sid);
        }
    }

    /// <summary>
    /// Null stands for an empty or unknown session id, including one replaced by a later sign-in.
    /// </summary>
    public long? UserOf(string sid)
    {
        if (string.IsNullOrEmpty(sid))
            return null;
        using var db = Open();
        return
            Command(db, null, "SELECT uid FROM users WHERE sid_hash = $s", ("$s", Hash(sid)))
                .ExecuteScalar()
                is long uid
            ? uid
            : null;
    }

    public Account? Find(long uid)
    {
        using var db = Open();
        using var cmd = Command(
            db,
            null,
            "SELECT uid, nickname, gender, clothes, face, face_init, exp, awarded_level FROM users WHERE uid = $u",
            ("$u", uid)
        );
        using var r = cmd.ExecuteReader();
        // The column numbers follow the order of the SELECT list above, so both must change
        // together.
        return r.Read()
            ? new Account(
                r.GetInt64(0),
                r.GetString(1),
                r.GetInt32(2),
                r.GetString(3),
                r.GetString(4),
                r.GetInt32(5),
                r.GetInt32(6),
                r.GetInt32(7)
            )
            : null;
    }

    /// <summary>Whether a user has been paid for a finished match, that is, has played one to its end.</summary>
    public bool HasFinishedAMatch(long uid)
    {
        using var db = Open();
        return Command(db, null, "SELECT 1 FROM results WHERE uid = $u LIMIT 1", ("$u", uid))
            .ExecuteScalar()
            is not null;
    }

    /// <summary>
    /// A null argument leaves its field alone. The two updates commit separately, and an unknown
    /// uid changes nothing.
    /// </summary>
    public void UpdateProfile(long uid, string? nickname, int? gender)
    {
        lock (_write)
        {
            using var db = Open();
            if (nickname is not null)
                Execute(
                    db,
                    "UPDATE users SET nickname = $n WHERE uid = $u",
                    ("$n", nickname),
                    ("$u", uid)
                );
            if (gender is not null)
                Execute(
                    db,
                    "UPDATE users SET gender = $g WHERE uid = $u",
                    ("$g", gender),
                    ("$u", uid)
                );
        }
    }

    /// <summary>
    /// Includes rows whose count has dropped to 0, since spending keeps the row with its colours
    /// and purchase counters.
    /// </summary>
    public List<PackEntry> Inventory(long uid)
    {
        using var db = Open();
        return ReadItems(db, null, uid, null);
    }

    /// <summary>
    /// Null ids mean the whole inventory, while an empty set yields an empty list. All rows of the
    /// user are read and filtered here, and ids without a row are simply missing from the result.
    /// </summary>
    private static List<PackEntry> ReadItems(
        SqliteConnection db,
        SqliteTransaction? tx,
        long uid,
        IEnumerable<int>? ids
    )
    {
        var list = new List<PackEntry>();
        using var cmd = Command(
            db,
            tx,
            "SELECT id, num, expire, buy, colors, buy_time FROM items WHERE uid = $u ORDER BY id",
            ("$u", uid)
        );
        using var r = cmd.ExecuteReader();
        var wanted = ids?.ToHashSet();
        while (r.Read())
        {
            if (wanted is not null && !wanted.Contains(r.GetInt32(0)))
                continue;
            var colors = JsonSerializer.Deserialize<List<int>>(r.GetString(4));
            // An empty colour list is returned as null.
            list.Add(
                new PackEntry(
                    r.GetInt32(0),
                    r.GetInt32(1),
                    r.GetInt64(2),
                    r.GetInt32(3),
                    colors is { Count: > 0 } ? colors : null,
                    r.GetInt64(5)
                )
            );
        }
        return list;
    }

    /// <summary>
    /// An item never owned and one spent down to 0 both give 0.
    /// </summary>
    private static int Held(SqliteConnection db, SqliteTransaction tx, long uid, int id) =>
        Command(db, tx, "SELECT num FROM items WHERE uid = $u AND id = $i", ("$u", uid), ("$i", id))
            .ExecuteScalar()
            is long n
            ? (int)n
            : 0;

    /// <summary>
    /// Adds num to the count, creating the row if needed; a negative num spends, so 5 held with -2
    /// leaves 3. There is no floor at zero, so spenders must check Held first in the same
    /// transaction. The later expire wins, which is why passing 0 leaves an existing one alone.
    /// </summary>
    private static void AddItem(
        SqliteConnection db,
        SqliteTransaction tx,
        long uid,
        int id,
        int num,
        long expire
    )
    {
        Command(
                db,
                tx,
                """
                INSERT INTO items (uid, id, num, expire) VALUES ($u, $i, $n, $e)
                ON CONFLICT (uid, id) DO UPDATE SET num = num + $n, expire = MAX(expire, $e)
                """,
                ("$u", uid),
                ("$i", id),
                ("$n", num),
                ("$e", expire)
            )
            .ExecuteNonQuery();
    }
}
