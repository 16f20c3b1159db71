/*
 * Checks how a face-detection result is turned into a list of avatar item ids, and that the
 * configuration behind it is sound. A small made-up configuration is installed through the static
 * AutoPinchConfig before each test and withdrawn afterwards, and the theory rows compare the ids
 * found for built results with lists worked out from its numbers. The duplicate checks are first
 * run on entries made to clash or differ, then on the shipped JSON, whose ids must also exist in
 * the wardrobe file.
 */
using Marrowfen.FaceCap;
using STAvatar;

namespace Marrowfen.Game.Tests.FaceCap;

public sealed class AutoPinchConfigTests : IDisposable
{
    /// <summary>
    /// Builds a new object on each call. The ids sit in separate ranges, so an expected list shows
    /// which entry or default supplied each number; changing one here means changing the rows in
    /// Cases.
    /// </summary>
    private static STAutoPinchConfigJSON Config() =>
        new()
        {
            eyelidConfigIDStart = 500,
            defaultEyelashConfigID = 100,
            defaultBoyHairConfigID = 300,
            defaultGlassConfigID = 400,
            defaultSunGlassConfigID = 401,
            eyebrow_configs =
            [
                new()
                {
                    name = "straight",
                    type = 1,
                    configID = 200,
                },
            ],
            hair_configs =
            [
                new()
                {
                    // A boy's hair is matched on maleType: 2 gives 310, while 9 matches nothing
                    // and falls back to 300. The two girl entries share length 2 and are told
                    // apart by buckle.
                    name = "boy spiky",
                    isMale = true,
                    maleType = 2,
                    configID = 310,
                },
                new()
                {
                    name = "girl long",
                    isMale = false,
                    length = 2,
                    buckle = 0,
                    fringe = 1,
                    configID = 320,
                },
                new()
                {
                    name = "girl curly",
                    isMale = false,
                    length = 2,
                    buckle = 1,
                    fringe = 0,
                    configID = 321,
                },
            ],
            glasses_configs =
            [
                new()
                {
                    // This entry and the next agree in type, frame, shape and thickness and differ
                    // only in name and id. The lookup row expects the later one, 411, and the
                    // duplicate test needs the clash, so keep both and their order.
                    name = "round",
                    type = 1,
                    frame = 1,
                    shape = 2,
                    thickness = 1,
                    configID = 410,
                },
                new()
                {
                    name = "round again",
                    type = 1,
                    frame = 1,
                    shape = 2,
                    thickness = 1,
                    configID = 411,
                },
            ],
        };

    /// <summary>
    /// xUnit creates a new instance for each fact and each theory row, so every case starts from a
    /// newly built configuration.
    /// </summary>
    public AutoPinchConfigTests() => AutoPinchConfig.Use(Config());

    /// <summary>
    /// The configuration is held statically and would outlast this instance, so null is passed to
    /// keep the sample from reaching later tests.
    /// </summary>
    public void Dispose() => AutoPinchConfig.Use(null);

    /// <summary>
    /// A boy's result carries only hairType and a girl's only length and buckle; the other
    /// arguments are dropped. Fringe is never set, which is how a girl with length 2 and buckle 0
    /// misses the listed fringe of 1 yet still expects 320. The eyebrow is the same for both sexes,
    /// hence 200 in every row.
    /// </summary>
    private static AutoPinchDetectResult Found(
        bool male,
        int eyelid = 0,
        int hairType = 0,
        int length = 0,
        int buckle = 0,
        int glasses = 0,
        int shape = 0
    ) =>
        new()
        {
            code = AutoPinchDetectCode.Success,
            isMale = male,
            eyebrowType = STAvatarEyebrowType.AVATAR_MALE_EYEBROW_STRAIGHT,
            faceFeatures = new()
            {
                eyelid = { type = eyelid },
                hair = male
                    ? new STHair { type = hairType }
                    : new STHair { length = length, buckle = buckle },
                glass =
                {
                    type = glasses,
                    frame = 1,
                    shape = shape,
                    thickness = 1,
                },
            },
        };

    /// <summary>
    /// Ids come in the order eyelash, eyebrow, eyelid, hair, glasses. Eyelid type 0 adds nothing
    /// and type 2 adds 500 + 2 - 1 = 501, so the spiky boy gives 100, 200, 501, 310.
    /// </summary>
    public static TheoryData<string, AutoPinchDetectResult, int[]> Cases =>
        new()
        {
            {
                "single lid, boy without a matching hair",
                Found(true, eyelid: 0, hairType: 9),
                [100, 200, 300]
            },
            {
                "parallel double lid, spiky boy",
                Found(true, eyelid: 2, hairType: 2),
                [100, 200, 501, 310]
            },
            { "girl with curly long hair", Found(false, length: 2, buckle: 1), [100, 200, 321] },
            {
                "girl with long hair of no listed fringe",
                Found(false, length: 2, buckle: 0),
                [100, 200, 320]
            },
            {
                "transparent glasses take the later twin",
                Found(true, glasses: 1, shape: 2),
                [100, 200, 300, 411]
            },
            {
                "unlisted transparent glasses take the default",
                Found(true, glasses: 1, shape: 3),
                [100, 200, 300, 400]
            },
            {
                "unlisted sunglasses add nothing",
                Found(true, glasses: 2, shape: 3),
                [100, 200, 300]
            },
            { "an eyelid out of range adds nothing", Found(true, eyelid: 7), [100, 200, 300] },
        };

    /// <summary>
    /// The comparison covers order as well as content. The unused string only labels the row in the
    /// test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_result_names_the_items_of_what_was_found(
        string _,
        AutoPinchDetectResult result,
        int[] ids
    ) => Assert.Equal(ids, AutoPinchConfig.GetPinchIDs(result));

    [Fact]
    public void Duplicates_are_reported_by_name()
    {
        var lines = new List<string>();
        // The receiver stays attached until the method ends, so it collects the lines that the
        // check below writes.
        using var _ = Marrowfen.Engine.Log.AddReceiver(e => lines.Add(e.Message));
        var level = Marrowfen.Logger.logLevel;
        // The level is static and shared with other tests, so it is put back in the finally block
        // even when the assertion fails.
        Marrowfen.Logger.logLevel = Marrowfen.LogLevel.Debug;
        try
        {
            Assert.False(STGlassesConfig.TestGlassesConfigs(Config().glasses_configs));
        }
        finally
        {
            Marrowfen.Logger.logLevel = level;
        }
        // The earlier entry is named first in the message, so swapping the two in Config would
        // break this match.
        Assert.Contains(lines, l => l.Contains("round same with round again"));
        // A difference in one field, position_middle 1 against 2, is enough for two beards to
        // count as distinct.
        Assert.True(
            STBeardConfig.TestBeardConfigs([
                new() { name = "a", position_middle = 1 },
                new() { name = "b", position_middle = 2 },
            ])
        );
    }

    [Fact]
    public void The_shipped_configuration_names_distinct_entries_and_consecutive_eyelids()
    {
        var text = File.ReadAllText(
            Path.Combine(
                AppContext.BaseDirectory,
                "content",
                "Avatar",
                "Config",
                "auto_pinch_config.json"
            )
        );
        var config = System.Text.Json.JsonSerializer.Deserialize<STAutoPinchConfigJSON>(text)!;
        Assert.True(STGlassesConfig.TestGlassesConfigs(config.glasses_configs));
        Assert.True(STBeardConfig.TestBeardConfigs(config.beard_configs));
        Assert.True(STHairConfig.TestHairConfigs(config.hair_configs));
        var wardrobe = File.ReadAllText(
            Path.Combine(AppContext.BaseDirectory, "content", "Avatar", "Config", "wardrobe.json")
        );
        // The set only answers whether an id exists; an id repeated in the wardrobe goes
        // unnoticed. An entry without an id makes GetProperty throw and fails the test.
        var ids = System
            .Text.Json.JsonDocument.Parse(wardrobe)
            .RootElement.EnumerateArray()
            .Select(r => r.GetProperty("id").GetInt32())
            .ToHashSet();
        // Eyelids have no list of their own: their ids are counted up from the start value, so
        // three in a row must exist, as 500, 501 and 502 would for the sample above.
        int[] named =
        [
            .. config.hair_configs.Select(c => c.configID),
            .. config.glasses_configs.Select(c => c.configID),
            .. config.eyebrow_configs.Select(c => c.configID),
            .. config.beard_configs.Select(c => c.configID),
            config.eyelidConfigIDStart,
            config.eyelidConfigIDStart + 1,
            config.eyelidConfigIDStart + 2,
            config.defaultEyelashConfigID,
            config.defaultBoyHairConfigID,
            config.defaultGlassConfigID,
            config.defaultSunGlassConfigID,
        ];
        Assert.All(named, id => Assert.Contains(id, ids));
    }
}
