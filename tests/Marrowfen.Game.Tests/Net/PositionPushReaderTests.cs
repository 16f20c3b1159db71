/*
 * Checks PositionPushReader, which reads position pushes in place of the generated protobuf
 * parser. TryRead must either return what RspBody.Parser would, or return null to leave the body
 * to that parser. Push builds valid bodies for the equality and allocation tests, while
 * hand-written bytes cover the refusals.
 */
using CsCheck;
using Game.NetWork.Logic.Game;
using Gameserver;
using Google.Protobuf;
using Marrowfen.Engine.Tests;

namespace Marrowfen.Game.Tests.Net;

public class PositionPushReaderTests
{
    /// <summary>
    /// Ids and ticks include 0, protobuf's default value, and an entry may lack its position
    /// altogether. X and Z span the whole int range, negative values included.
    /// </summary>
    private static readonly Gen<PlayerPosition> GenEntry = Gen.Select(
        Gen.Int[0, 15],
        Gen.Bool,
        Gen.Int,
        Gen.Int,
        Gen.Int[-360_000, 360_000],
        Gen.Int[0, 100_000],
        (id, placed, x, z, angle, tick) =>
            new PlayerPosition
            {
                Id = id,
                Position = placed
                    ? new Position
                    {
                        X = x,
                        Z = z,
                        Angle = angle,
                        Tick = tick,
                    }
                    : null,
            }
    );

    /// <summary>
    /// Wraps the entries as a server push: an UpdatePosition inside a PushBody of type 1 inside a
    /// RspBody.
    /// </summary>
    private static byte[] Push(IEnumerable<PlayerPosition> entries, int tick = 7)
    {
        var update = new UpdatePosition { Tick = tick };
        update.Positions.AddRange(entries);
        return new RspBody
        {
            PushBody = new PushBody { Type = 1, UpdatePosition = update },
        }.ToByteArray();
    }

    [Fact]
    public void Any_position_push_reads_as_the_generated_parser_reads_it_though_the_records_are_reused()
    {
        // Reused from sample to sample while the entry count moves between 0 and 12, so an entry
        // or field left from a longer push would break the equality.
        var reader = new PositionPushReader();
        Gen.Select(GenEntry.List[0, 12], Gen.Int)
            .Sample(
                (entries, tick) =>
                {
                    var bytes = Push(entries, tick);
                    // Protobuf messages compare by value, and a null from TryRead counts as
                    // unequal, so refusing a valid push fails too.
                    return Equals(RspBody.Parser.ParseFrom(bytes), reader.TryRead(bytes));
                },
                iter: 400,
                // One reader for every sample, as one link has one: the samples run one after another.
                threads: 1
            );
    }

    // Bodies the reader leaves to the generated parser: whatever it does not take exactly as the server
    // writes it, so that the parser's merging, unknown fields and errors stay what they are.
    [Theory]
    [InlineData("another push", "c23e0408021a00")]
    [InlineData("no push record", "")]
    [InlineData("an unknown field in a position", "c23e0e0801120a0a080803120408052801")]
    [InlineData("a position record twice", "c23e100801120c0a0a08031202080512021006")]
    [InlineData("the push record twice", "c23e0408011200c23e0408011200")]
    [InlineData("cut inside a position", "c23e0e0801120a0a08080312040805")]
    [InlineData("a length past the end", "c23e7f0801")]
    public void A_body_that_is_not_a_plain_position_push_is_left_to_the_parser(
        string why,
        string hex
    )
    {
        // Refusal is a null, not an exception, even for bytes that are cut short.
        Assert.Null(new PositionPushReader().TryRead(Convert.FromHexString(hex)));
        Assert.NotNull(why);
    }

    [Fact]
    public void Reading_a_ten_player_push_again_and_again_allocates_nothing()
    {
        var reader = new PositionPushReader();
        var bytes = Push(
            Enumerable
                .Range(1, 10)
                .Select(i => new PlayerPosition
                {
                    Id = i,
                    Position = new Position
                    {
                        X = -123_456 * i,
                        Z = 654_321 * i,
                        Angle = 90_000,
                        Tick = 4000 + i,
                    },
                })
        );
        // A read that allocates nothing has to hand back objects from earlier reads, so a caller
        // must be done with one result before the next TryRead.
        Assert.Equal(0, Allocations.SteadyState(() => reader.TryRead(bytes)));
        // Shows that the push was really read; a reader that refused it would allocate nothing
        // either.
        Assert.Equal(10, reader.TryRead(bytes)!.PushBody.UpdatePosition.Positions.Count);
    }
}
