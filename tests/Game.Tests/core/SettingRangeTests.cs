/*
 * Feeds numbers that are out of range, too large or not finite to the level reader, the ads
 * settings and the physics bodies. The three react differently: a level file is refused with an
 * exception, an ads value is replaced by its default and logged, and a body keeps its last good
 * pose. The shipped files go through the same readers and must cause no complaint.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>Numbers of settings files outside what they can mean are refused, naming the file, the place and the range.</summary>
public sealed class SettingRangeTests
{
    /// <summary>
    /// In this raw string only double braces insert a value; single ones are JSON. The default
    /// landing is valid, so a row has one bad number at most.
    /// </summary>
    static string Level(string config, string landing = "[0, 0, 0]") =>
        $$"""{ "kind": "webfight", "scene": "T", "config": { {{config}} }, "points": [ { "landing": {{landing}} } ] }""";

    // A level file's setting → the place and the message.
    public static TheoryData<string, string, string, string> LevelSettings => new()
    {
        { "\"enemiesMovementSpeed\": 1e30", "[0, 0, 0]", "$.config.enemiesMovementSpeed", "1E+30 is outside 0 to 20 m/s" },
        { "\"enemiesMaxMovementSpeed\": 1e30", "[0, 0, 0]", "$.config.enemiesMaxMovementSpeed", "is outside 0 to 20 m/s" },
        { "\"enemyShootDelay\": 3.5e38", "[0, 0, 0]", "$.config.enemyShootDelay", "3.5e38 is too large a number; 0 to 600 s is allowed" },
        { "\"bossesHp\": 1e400", "[0, 0, 0]", "$.config.bossesHp", "1e400 is too large a number" },
        { "\"bossesHp\": 0", "[0, 0, 0]", "$.config.bossesHp", "0 is outside 1 to 100000" },
        { "\"tipToJumpDuration\": -1", "[0, 0, 0]", "$.config.tipToJumpDuration", "-1 is outside 0 to 60 s" },
        { "\"bulletSpeed\": 16", "[0, 1e30, 0]", "$.points[0].landing[1]", "1E+30 is outside -1000 to 1000" },
    };

    [Theory]
    [MemberData(nameof(LevelSettings))]
    public void A_level_setting_out_of_its_range_refuses_the_file(string config, string landing, string place, string message)
    {
        // The message shows how far a number got. 1e30 fits a float and is printed back as 1E+30.
        // 3.5e38 is past the largest float, about 3.4e38, and 1e400 past the largest double, so
        // these are quoted as written in the file. The place is a path into the JSON; landing[1]
        // is the second coordinate.
        var e = Assert.Throws<LevelFileException>(() => LevelFile.Parse("t.json", Level(config, landing)));
        Assert.Equal(place, e.Place);
        Assert.Contains(message, e.Problem);
    }

    [Fact]
    public void A_whole_number_written_with_a_point_sets_a_whole_number_field()
    {
        // JSON has a single number type, so 5.0 is the same number as 5 and must fit the integer
        // field bossesHp.
        var level = LevelFile.Parse("t.json", Level("\"bossesHp\": 5.0"));
        using var rt = new Runtime();
        var holder = rt.Scenes.Active.CreateObject("c");
        holder.SetActive(false);
        var config = holder.AddComponent<ConfigWebFighting>();
        level.ApplyConfig(config);
        Assert.Equal(5, config.bossesHp);
    }

    [Fact]
    public void The_shipped_levels_and_settings_are_within_their_ranges()
    {
        var log = Log.Capturing();
        using var rt = new Runtime(new RuntimeOptions { Log = log });
        // The lower bound keeps this test from passing with no levels found, and leaves room to
        // add more.
        Assert.True(WebFightLevels.Register(rt).Count >= 6);
        Assert.NotNull(AdsSettings.Read(AdsSettings.ShippedPath, log));
        Assert.Empty(log.Lines);
    }

    // An ads.json value → the place named, and the value used instead.
    public static TheoryData<string, string, float> AdsValues => new()
    {
        { "\"network\": { \"interstitialSeconds\": 1e30 }", "network.interstitialSeconds: 1E+30 is outside 0 to 120 s; using 5", 5f },
        { "\"network\": { \"rewardedSeconds\": 1e30 }", "network.rewardedSeconds: 1E+30 is outside 0 to 120 s; using 8", 8f },
        { "\"network\": { \"loadDelay\": -3 }", "network.loadDelay: -3 is outside 0 to 600 s; using 1.5", 1.5f },
        { "\"network\": { \"fillRate\": 7 }", "network.fillRate: 7 is outside 0 to 1; using 1", 1f },
        { "\"interCooldownDuration\": 1e9", "interCooldownDuration: 1E+09 is outside 0 to 3600 s; using 30", 30f },
    };

    [Theory]
    [MemberData(nameof(AdsValues))]
    public void An_ads_value_out_of_its_range_is_refused_and_the_default_used(string json, string message, float used)
    {
        var log = Log.Capturing();
        var s = AdsSettings.Parse("{ \"sdkKey\": \"k\", " + json + " }", "ads.json", log);
        Assert.NotNull(s);
        // One bad value does not cost the rest of the file: the key beside it is kept.
        Assert.Equal("k", s!.sdkKey);
        var line = Assert.Single(log.Lines);
        Assert.Contains("'ads.json': " + message, line);
        var n = s.network;
        // The five defaults are 5, 8, 1.5, 1 and 30, no two alike. Had the bad number been kept,
        // the expected default would be missing from this list.
        Assert.Contains(used, new[] { n.interstitialSeconds, n.rewardedSeconds, n.loadDelay, n.fillRate, s.interCooldownDuration });
        Assert.All(new[] { n.interstitialSeconds, n.rewardedSeconds, n.loadDelay, s.interCooldownDuration }, v => Assert.InRange(v, 0, 3600));
    }

    [Fact]
    public void A_body_placed_at_a_pose_that_is_not_finite_keeps_its_last_one_and_says_so_once()
    {
        var log = Log.Capturing();
        using var rt = new Runtime(new RuntimeOptions { Log = log });
        var host = new HeadlessHost(rt) { RecordTimings = false };
        var ball = rt.CreateObject("ball");
        ball.AddComponent<SphereCollider>();
        var body = ball.AddComponent<RigidBody>();
        body.UseGravity = false;
        // Both bodies run with a valid pose first, so there is a last good one to return to.
        host.Run(2);
        var kinematic = rt.CreateObject("mover");
        kinematic.AddComponent<BoxCollider>();
        kinematic.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        kinematic.AddComponent<RigidBody>().IsKinematic = true;
        host.Run(2);

        for (int i = 0; i < 5; i++)
        {
            ball.Transform.Position = new System.Numerics.Vector3(float.NaN, 0, 0);
            // The product is past what a float holds and becomes infinity, so the two bodies cover
            // both kinds of number that are not finite.
            kinematic.Transform.Position = new System.Numerics.Vector3(0, 1e30f * 1e30f, 0);
            host.Run(1);
        }

        Assert.Equal(System.Numerics.Vector3.Zero, ball.Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(10, 0, 0), kinematic.Transform.Position);
        // Two bodies over five rounds make ten bad placements, but one log line.
        Assert.Single(log.Lines, l => l.Contains("not finite"));

        // Pushes that are each finite but add up past what a float holds are dropped too.
        body.AddForce(new System.Numerics.Vector3(3e38f, 0, 0));
        // Each push is below the float limit of about 3.4e38; their sum, 6e38, is infinite.
        body.AddForce(new System.Numerics.Vector3(3e38f, 0, 0));
        host.Run(1);
        Assert.Equal(System.Numerics.Vector3.Zero, ball.Transform.Position);
    }
}
