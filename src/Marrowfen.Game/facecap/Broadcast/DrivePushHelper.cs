using System.Buffers.Binary;
using System.Numerics;
using AvatarUdp;
using AvatarUdpPush;
using Google.Protobuf;

namespace Marrowfen.FaceCap;

/// <summary>Commands a sender gives its receivers.</summary>
public enum UDPConnecterCommand
{
    Undefined = 0,

    /// <summary>The sender stopped driving; receivers put the face back at rest.</summary>
    CloseDrive = 1,
}

/// <summary>
/// How a drive frame travels: the neck's Euler angles as three little-endian floats in "position", and one
/// byte per expression weight (the weight times 100, its low byte) in "face".
/// </summary>
public static class DrivePushHelper
{
    public const int PositionLength = 12;

    public static BroadCastSendActionReq EncodeAction(int seq, Vector3 neck, float[]? expressions)
    {
        var position = new byte[PositionLength];
        BinaryPrimitives.WriteSingleLittleEndian(position, neck.X);
        BinaryPrimitives.WriteSingleLittleEndian(position.AsSpan(4), neck.Y);
        BinaryPrimitives.WriteSingleLittleEndian(position.AsSpan(8), neck.Z);
        var request = new BroadCastSendActionReq
        {
            Seq = seq,
            Position = ByteString.CopyFrom(position),
        };
        if (expressions is not null)
        {
            var face = new byte[expressions.Length];
            for (var i = 0; i < face.Length; i++)
                face[i] = WeightByte(expressions[i]);
            request.Face = ByteString.CopyFrom(face);
        }
        return request;
    }

    /// <summary>A frame without a face: the sequence only.</summary>
    public static BroadCastSendActionReq EncodeEmptyAction(int seq) => new() { Seq = seq };

    // The low byte of the truncated percentage, as receivers have always read it; a weight beyond
    // what an int holds truncates like the largest one.
    private static byte WeightByte(float weight)
    {
        var percent = weight * 100f;
        var whole =
            float.IsNaN(percent) ? 0
            : percent >= int.MaxValue ? int.MaxValue
            : percent <= int.MinValue ? int.MinValue
            : (int)percent;
        return unchecked((byte)whole);
    }

    public static bool IsPushActionEmpty(BroadCastModelActionPush push) => push.Position.IsEmpty;

    /// <summary>(isEmpty, neck angles, expressions) of a received frame.</summary>
    public static (bool IsEmpty, Vector3 Neck, float[]? Expressions) DecodePushAction(
        BroadCastModelActionPush push
    )
    {
        if (IsPushActionEmpty(push))
            return (true, Vector3.Zero, null);
        var neck = Vector3.Zero;
        var position = push.Position.Span;
        if (position.Length == PositionLength)
            neck = new Vector3(
                BinaryPrimitives.ReadSingleLittleEndian(position),
                BinaryPrimitives.ReadSingleLittleEndian(position[4..]),
                BinaryPrimitives.ReadSingleLittleEndian(position[8..])
            );
        else
            Logger.LogError(nameof(DrivePushHelper), "bytes length is not " + position.Length);
        var face = push.Face.Span;
        var expressions = new float[face.Length];
        for (var i = 0; i < face.Length; i++)
            expressions[i] = face[i] / 100f;
        return (false, neck, expressions);
    }
}
