namespace StarRing.Persistence;

/// <summary>
/// The text each save file starts with, byte for byte: written when a file is missing, empty or had to be moved
/// aside. The writers reproduce these exactly from the records they describe.
/// </summary>
public static class DefaultSaves
{
    /// <summary>Settings: damage numbers shown, music on, joystick visible.</summary>
    public const string Config = """{"Hurt":"0","Music":"0","Rocker":"0"}""";

    /// <summary>No energy and every upgrade at level 0.</summary>
    public const string MainStats = """{"Energy":"0","Move":"0","EXP":"0","Hurt":"0","Hp":"0"}""";

    /// <summary>An empty scoreboard and the six skill achievements, none reached.</summary>
    public const string Achievement =
        """{"Scoreboard":{"1":0,"2":0,"3":0},"SkillMaxed":{"Halo":{"IsReach":false,"CodeName":"Halo"},"Circle":{"IsReach":false,"CodeName":"Circle"},"Darts":{"IsReach":false,"CodeName":"Darts"},"Bull":{"IsReach":false,"CodeName":"Bull"},"AirRaid":{"IsReach":false,"CodeName":"AirRaid"},"Crescent":{"IsReach":false,"CodeName":"Crescent"}}}""";
}
