/*
 * Compares the descriptors embedded in the generated classes with a written-down picture of the
 * schemas. One theory checks each file's name, package, imports and type counts, another checks
 * where chosen messages stand within their file, and a fact ties the envelope field numbers to the
 * operation enum. Everything is read through protobuf reflection, so no message is encoded here.
 */
using Google.Protobuf.Reflection;

namespace Marrowfen.Protocol.Tests;

/// <summary>The file table: packages, imports and message and enum counts fix the descriptors peers see.</summary>
public class SchemaFileTests
{
    /// <summary>
    /// The columns are descriptor, file name, package, message count, enum count and imports.
    /// Adding or removing a top-level type in a schema means changing its row.
    /// </summary>
    public static TheoryData<FileDescriptor, string, string, int, int, string> Files =>
        new()
        {
            { Head.HeadReflection.Descriptor, "head.proto", "head", 2, 3, "" },
            {
                Gameserver.ReqrspReflection.Descriptor,
                "reqrsp.proto",
                "gameserver",
                52,
                2,
                "gameserver.proto gameserver_push.proto"
            },
            {
                Gameserver.GameserverReflection.Descriptor,
                "gameserver.proto",
                "gameserver",
                13,
                6,
                ""
            },
            {
                Gameserver.GameserverPushReflection.Descriptor,
                "gameserver_push.proto",
                "gameserver",
                15,
                2,
                "gameserver.proto"
            },
            {
                Gamecenter.GamecenterReflection.Descriptor,
                "gamecenter.proto",
                "gamecenter",
                19,
                3,
                ""
            },
            { Connector.ConnectorReflection.Descriptor, "connector.proto", "connector", 7, 1, "" },
            {
                Push.PushReflection.Descriptor,
                "push.proto",
                "push",
                1,
                1,
                "connector.proto gamecenter.proto socialserver.proto"
            },
            {
                Socialserver.SocialserverReflection.Descriptor,
                "socialserver.proto",
                "socialserver",
                10,
                3,
                ""
            },
            {
                AvatarUdpHead.AvatarUdpHeadReflection.Descriptor,
                "avatar_udp_head.proto",
                "avatar_udp_head",
                2,
                1,
                ""
            },
            {
                AvatarUdp.AvatarReqBodyReflection.Descriptor,
                "avatar_req_body.proto",
                "avatar_udp",
                5,
                2,
                ""
            },
            {
                AvatarUdpPush.AvatarModelActionPushReflection.Descriptor,
                "avatar_model_action_push.proto",
                "avatar_udp_push",
                3,
                1,
                ""
            },
            {
                AvatarUdpPush.AvatarPushBodyReflection.Descriptor,
                "avatar_push_body.proto",
                "avatar_udp_push",
                1,
                0,
                "avatar_model_action_push.proto"
            },
        };

    [Theory]
    [MemberData(nameof(Files))]
    public void Each_file_has_its_package_imports_and_counts(
        FileDescriptor file,
        string name,
        string package,
        int messages,
        int enums,
        string imports
    )
    {
        Assert.Equal(name, file.Name);
        Assert.Equal(package, file.Package);
        // MessageTypes holds top-level messages only; nested ones, including the entry types
        // generated for map fields, are not counted.
        Assert.Equal(messages, file.MessageTypes.Count);
        Assert.Equal(enums, file.EnumTypes.Count);
        // Names are joined in the order the schema imports them, so reordering imports fails too.
        // A file without imports gives "".
        Assert.Equal(imports, string.Join(" ", file.Dependencies.Select(d => d.Name)));
    }

    [Theory]
    [InlineData(typeof(Gameserver.ReqBody), 0)]
    [InlineData(typeof(Gameserver.heartBeatRsp), 33)]
    [InlineData(typeof(Gameserver.OpaqueActionRsp), 41)]
    [InlineData(typeof(Gameserver.ChangeConfigRsp), 51)]
    [InlineData(typeof(Gameserver.RuntimeConfig), 12)]
    [InlineData(typeof(Gameserver.AllGameInfo), 14)]
    [InlineData(typeof(Socialserver.NewMessage), 9)]
    public void Messages_stand_at_their_schema_positions(Type type, int position)
    {
        // An attribute can carry a Type but not a descriptor, so the static Descriptor property is
        // fetched by reflection.
        var descriptor = (MessageDescriptor)type.GetProperty("Descriptor")!.GetValue(null)!;
        // Positions count from zero among the file's top-level messages: ChangeConfigRsp at 51 is
        // the last of the 52 in reqrsp.proto. A message inserted earlier shifts those behind it.
        Assert.Equal(position, descriptor.File.MessageTypes.IndexOf(descriptor));
    }

    [Fact]
    public void Envelopes_number_each_operation_with_its_op_type()
    {
        foreach (
            var envelope in new[] { Gameserver.ReqBody.Descriptor, Gameserver.RspBody.Descriptor }
        )
        {
            var numbers = envelope.Fields.InFieldNumberOrder().Select(f => f.FieldNumber).ToList();
            // The operation enum is found by position, so it must stay the first enum in
            // reqrsp.proto. Zero and values from 1000 up are filtered out, as they are not matched
            // to an envelope field.
            var ops = Gameserver
                .ReqrspReflection.Descriptor.EnumTypes[0]
                .Values.Select(v => v.Number)
                .Where(n => n is > 0 and < 1000);
            // This compares sequences: a missing or extra number on either side fails, and since
            // the fields are sorted, the enum values must be declared in ascending order.
            Assert.Equal(ops, numbers.Where(n => n < 1000));
        }
        // Look-up goes by the name in the schema, not the C# property, hence the two spellings.
        // Field 14 agrees with the tag 72 hex (14 × 8 + 2 = 114) in the known encodings.
        Assert.Equal(1000, Gameserver.RspBody.Descriptor.FindFieldByName("push_body").FieldNumber);
        Assert.Equal(
            14,
            Gameserver.ReqBody.Descriptor.FindFieldByName("modifyPrivate").FieldNumber
        );
    }
}
