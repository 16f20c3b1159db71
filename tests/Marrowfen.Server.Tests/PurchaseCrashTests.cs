using System.Diagnostics;
using Marrowfen.Rules;
using Marrowfen.Server.Web;

namespace Marrowfen.Server.Tests;

public class PurchaseCrashTests
{
    private const int Pen = 1003;
    private const int PenPrice = 20;

    /// <summary>The child process: buys pens one at a time and acknowledges each on its output.</summary>
    public static int RunBuyer(string dir)
    {
        using var accounts = new Accounts(
            Path.Combine(dir, "accounts.db"),
            Data.Catalogue,
            TimeProvider.System
        );
        var (account, _) = accounts.SignIn("crash-test");
        Console.WriteLine($"uid {account.Uid}");
        for (var n = 1; ; n++)
        {
            if (
                accounts.Buy(account.Uid, [new BuyLine(Pen, 1, ItemKind.Gold, PenPrice)]).Refused
                is not null
            )
                return 1;
            Console.WriteLine($"ack {n}");
        }
    }

    [Fact]
    public void Killing_the_server_during_purchases_loses_no_acknowledged_one_and_applies_none_by_half()
    {
        var dir = Directory.CreateTempSubdirectory("mf-crash-").FullName;
        try
        {
            var self = typeof(PurchaseCrashTests).Assembly.Location;
            var start = new ProcessStartInfo("dotnet", [self, "--buy-until-killed", dir])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            using var child = Process.Start(start)!;
            var uid = long.Parse(child.StandardOutput.ReadLine()!.Split(' ')[1]);
            var acknowledged = 0;
            while (acknowledged < 40 && child.StandardOutput.ReadLine() is { } line)
                acknowledged = int.Parse(line.Split(' ')[1]);
            child.Kill();
            child.WaitForExit();

            using var accounts = new Accounts(
                Path.Combine(dir, "accounts.db"),
                Data.Catalogue,
                TimeProvider.System
            );
            var items = accounts.Inventory(uid).ToDictionary(i => i.Id);
            var starterGold = Data.Catalogue.Starter.Single(g => g.Id == ItemKind.Gold).Num;
            var starterPens = Data.Catalogue.Starter.Single(g => g.Id == Pen).Num;
            var bought = items[Pen].Num - starterPens;
            Assert.Equal(40, acknowledged);
            Assert.True(bought >= acknowledged, $"{bought} bought, {acknowledged} acknowledged");
            Assert.Equal(bought, items[Pen].Buy);
            Assert.Equal(starterGold - bought * PenPrice, items[ItemKind.Gold].Num);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }
}

public static class Program
{
    public static int Main(string[] args) =>
        args switch
        {
            ["--buy-until-killed", var dir] => PurchaseCrashTests.RunBuyer(dir),
            ["--serve-until-killed", var dir] => WebCrashTests.Serve(dir),
            _ => 0,
        };
}
