using StarRing.Battle;
using StarRing.Frame.Views;
using StarRing.Persistence;
using StarRing.Screens;
using StarRing.Testing;

namespace StarRing.CrashTest;

/// <summary>
/// The game under test: started headless on a data folder, it saves as hard as a player could make it, forever,
/// until it is killed. Every save announces the bytes it is about to write ("@@W NAME BASE64") and every finished
/// action acknowledges what was saved before it ("@@A"), on standard output, so the killer knows for each file
/// its last acknowledged content and the content that may have been in flight.
/// </summary>
internal static class Driver
{
    public const string Write = "@@W ";
    public const string Acknowledged = "@@A";
    public const string Ready = "@@R";
    public const string OnDisk = "@@S ";

    private static readonly TextWriter s_out = Console.Out;

    public static int Run(string dataDir, int seed)
    {
        using var host = GameHost.Start(dataDir, seed);
        // Booting wrote the first files before anyone listened: they count as acknowledged as they stand.
        foreach (var file in Directory.GetFiles(dataDir, "*.txt").Where(f => !f.Contains(".corrupt-", StringComparison.Ordinal)))
        {
            Announce(OnDisk, Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
        }
        var write = Common.WriteContent;
        Common.WriteContent = (stream, content) =>
        {
            Announce(Write, Path.GetFileName(stream.Name)[..^".txt.tmp".Length], content);
            write(stream, content);
        };
        s_out.Write(Ready + "\n");
        s_out.Flush();

        var random = new Random(seed);
        while (true)
        {
            var home = host.Find<HomePage>()!;
            switch (random.Next(6))
            {
                case 0:
                    home.Settings.MusicOnOff();
                    break;
                case 1:
                    home.Settings.HurtOnOff();
                    break;
                case 2:
                    home.Settings.RockerOnOff();
                    break;
                case 3 or 4:
                    Purchase(host, home, random.Next(4));
                    break;
                default:
                    EndBattle(host, home, random.Next(1, 400));
                    break;
            }
            s_out.Write(Acknowledged + "\n");
            s_out.Flush();
        }
    }

    private static void Purchase(GameHost host, HomePage home, int row)
    {
        home.PropertyBtnClick();
        host.Step();
        var view = host.Find<PropertyView>()!;
        switch (row)
        {
            case 0:
                view.MoveBtnClick();
                break;
            case 1:
                view.EXPBtnClick();
                break;
            case 2:
                view.HurtBtnClick();
                break;
            default:
                view.HpBtnClick();
                break;
        }
        view.RerturnClick();
        host.Step();
    }

    // A battle's end banks its energy and renews the scoreboard: two files in one moment.
    private static void EndBattle(GameHost host, HomePage home, int energy)
    {
        home.StartGameBtnClick();
        host.Step(2);
        var hud = host.Find<UIScript>()!;
        hud.Energy = energy;
        hud.AddScore(energy);
        hud.BloodLoss(2f);
        host.Step();
        UIManager.instance.CloseView("MainView");
        UIManager.instance.OpenView("HomePage", []);
        host.Step();
    }

    private static void Announce(string kind, string name, byte[] content)
    {
        s_out.Write(kind + name + " " + Convert.ToBase64String(content) + "\n");
        s_out.Flush();
    }
}
