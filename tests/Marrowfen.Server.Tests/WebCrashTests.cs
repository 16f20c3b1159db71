/*
 * Checks that purchases survive an abrupt kill of the server. The test runs its own assembly as a
 * child process that serves a temporary data folder, reads the address and signing key from the
 * child's first output line, and posts signed forms to it. A background task buys until the kill
 * breaks a request. A second child then opens the same folder, every purchase is sent again under
 * its old receipt, and the final stock must equal one application of each.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Marrowfen.Rules;
using Marrowfen.Server.Web;

namespace Marrowfen.Server.Tests;

/// <summary>
/// The web API in a process of its own, killed without warning while purchases arrive: after a restart each
/// purchase is whole or absent, and a retry of the one whose reply was cut off is applied exactly once.
/// </summary>
public sealed class WebCrashTests
{
    private const int Pen = 1003;
    private const int PenPrice = 20;

    /// <summary>The child process: the servers on a data folder, until killed.</summary>
    public static int Serve(string dir)
    {
        // Blocks until the servers have started, so the ready line below cannot be printed too
        // early.
        var servers = LocalServers
            .StartAsync(new LocalServerOptions { DataDir = dir, Seed = 1 })
            .GetAwaiter()
            .GetResult();
        // The parent splits this line on spaces and expects exactly three parts, so nothing else
        // may be printed before it.
        Console.WriteLine($"ready {servers.Web.BaseUrl} {servers.SigningKey}");
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    /// <summary>
    /// Owns one server process. The constructor returns only when the servers are ready to be
    /// called, and Dispose ends the process if the test has not done so.
    /// </summary>
    private sealed class Child : IDisposable
    {
        private readonly Process _process;

        public Child(string dir)
        {
            var self = typeof(WebCrashTests).Assembly.Location;
            _process = Process.Start(
                new ProcessStartInfo("dotnet", [self, "--serve-until-killed", dir])
                {
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                }
            )!;
            // ReadLine waits for the child. If the child exits first it returns null, the pattern
            // fails and the assertion reports it.
            var ready = _process.StandardOutput.ReadLine()?.Split(' ');
            Assert.True(ready is ["ready", _, _], "the servers did not start");
            (BaseUrl, Key) = (ready![1], ready[2]);
        }

        public string BaseUrl { get; }
        public string Key { get; }

        /// <summary>As kill -9: no handler, no flush, no goodbye.</summary>
        public void Kill()
        {
            _process.Kill();
            // Waiting for the exit matters because the next child opens the same data folder,
            // which the dying process must have let go.
            _process.WaitForExit();
        }

        public void Dispose()
        {
            // The test kills the first child itself and then leaves its using block, so a process
            // that has already exited must be accepted here.
            if (!_process.HasExited)
                Kill();
            _process.Dispose();
        }
    }

    /// <summary>
    /// Returns the parsed reply, or null when the connection broke before a whole reply came in. A
    /// request that runs into the client's time-out is not caught and fails the test.
    /// </summary>
    private static async Task<JsonNode?> PostAsync(
        HttpClient http,
        Child server,
        string path,
        string sid,
        params (string Key, string Value)[] fields
    )
    {
        var form = new Dictionary<string, string> { ["device_id"] = "crash-web", ["sid"] = sid };
        foreach (var (k, v) in fields)
            form[k] = v;
        // The signature covers the fields gathered so far, so it has to be added last.
        form["sign"] = Signing.Sign(server.Key, path, form);
        try
        {
            var reply = await http.PostAsync(
                server.BaseUrl + path,
                new FormUrlEncodedContent(form)
            );
            return JsonNode.Parse(await reply.Content.ReadAsStringAsync());
        }
        catch (HttpRequestException)
        {
            return null;
        }
    }

    /// <summary>
    /// One pen for 20 gold. The same text goes with each tap, so only the receipt tells purchases
    /// apart.
    /// </summary>
    private static readonly string PenLine = new JsonArray(
        new JsonObject
        {
            ["id"] = Pen,
            ["num"] = 1,
            ["cost_id"] = ItemKind.Gold,
            ["cost_num"] = PenPrice,
        }
    ).ToJsonString();

    [Fact]
    public async Task A_purchase_cut_off_by_killing_the_server_is_whole_or_absent_and_its_retry_applies_it_once()
    {
        var dir = Directory.CreateTempSubdirectory("mf-crash-web-").FullName;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            string sid;
            var answered = 0;
            var sent = 0;
            using (var first = new Child(dir))
            {
                var login = await PostAsync(http, first, WebApi.VisitorLogin, "");
                sid = (string)login!["data"]!["sid"]!;
                // Purchases follow each other without pause; the kill lands inside one of them.
                var buying = Task.Run(async () =>
                {
                    while (true)
                    {
                        // Counted before the request goes out, so the purchase cut off by the kill
                        // is included in sent but not in answered.
                        var n = Interlocked.Increment(ref sent);
                        var reply = await PostAsync(
                            http,
                            first,
                            "prop_api/buy_items",
                            sid,
                            ("items", PenLine),
                            (Receipt.Field, $"tap-{n}")
                        );
                        // A broken connection is the normal way out of this loop.
                        if (reply is null)
                            return;
                        Assert.Equal(200, (int)reply["code"]!);
                        Interlocked.Increment(ref answered);
                    }
                });
                // The limit is drawn again on each pass, from 25 to 49, so the kill comes after at
                // least 25 answers and at a varying moment.
                while (Volatile.Read(ref answered) < 25 + Random.Shared.Next(25))
                    await Task.Delay(1);
                first.Kill();
                // After this, sent no longer changes, and a failed assertion inside the task
                // surfaces here.
                await buying;
            }

            using var second = new Child(dir);
            // Every tap is retried, as a client would after its reply was lost: none may charge twice.
            for (var n = 1; n <= sent; n++)
            {
                var reply = await PostAsync(
                    http,
                    second,
                    "prop_api/buy_items",
                    sid,
                    ("items", PenLine),
                    (Receipt.Field, $"tap-{n}")
                );
                // A receipt that was already applied must also answer 200, just like a new one.
                Assert.Equal(200, (int)reply!["code"]!);
            }
            // Maps each item id to its stock and its bought count.
            var items = (await PostAsync(http, second, "prop_api/get_user_item", sid))!["data"]![
                "item_list"
            ]!
                .AsArray()
                .ToDictionary(i => (int)i!["id"]!, i => ((int)i!["num"]!, (int)i["buy"]!));
            var starterGold = Data.Catalogue.Starter.Single(g => g.Id == ItemKind.Gold).Num;
            var starterPens = Data.Catalogue.Starter.Single(g => g.Id == Pen).Num;
            Assert.True(answered < sent, "the kill cut off no purchase");
            // With 30 answers and 31 sent, the player must hold the starter pens plus 31, a bought
            // count of 31, and 620 gold less than at the start.
            Assert.Equal((starterPens + sent, sent), items[Pen]);
            Assert.Equal(starterGold - sent * PenPrice, items[ItemKind.Gold].Item1);
        }
        finally
        {
            // Pooled connections can keep database files open, which may stop the folder from
            // being deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }
}
