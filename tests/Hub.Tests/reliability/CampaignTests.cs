namespace Hub.Tests.Reliability;

/// <summary>
/// Short runs of the campaigns against the player, so that they keep working as the hub changes:
/// a kill in each of the four flows, and a few open-and-back cycles through the home's buttons.
/// The long runs (200 kills, 2,000 cycles) are ./vexa fuzz kill and ./vexa fuzz cycles.
/// </summary>
public class CampaignTests
{
    [Fact]
    public void A_kill_in_each_flow_leaves_every_package_complete_after_a_normal_start()
    {
        var (code, output) = FuzzTool.Run("kill", "--runs", "4", "--seed", "3", "--no-report");
        Assert.True(code == 0, output);
        Assert.Contains("kill: 4 runs, every package complete and digest-correct", output);
        foreach (var flow in new[] { "packaged install", "main app update", "sub app download", "sub app update" })
            Assert.Contains($" {flow}, ", output);
    }

    [Fact]
    public void The_cycles_open_the_puzzle_and_come_back_through_the_buttons()
    {
        var (_, output) = FuzzTool.Run("cycles", "--runs", "12", "--no-report");
        Assert.Contains("cycles: 12 cycles; ", output);
    }
}
