using Gameserver;

namespace Game.NetWork.Logic.Game;

/// <summary>
/// Reads the position push, which arrives several times a second, into one body kept from push to push,
/// instead of building a new record for every player each time. It takes only the body exactly as the
/// server sends it (a push of type 1 with its positions); anything else, unknown or repeated fields
/// included, is left to the generated parser, so what it reads is always what that parser would read.
/// The body it hands out is valid until the next push it reads.
/// </summary>
public sealed class PositionPushReader
{
    private const int WireVarint = 0;
    private const int WireLength = 2;
    private const int PushBodyField = 1000;

    private readonly RspBody _body;
    private readonly Google.Protobuf.Collections.RepeatedField<PlayerPosition> _positions;
    private readonly List<PlayerPosition> _kept = [];

    public PositionPushReader()
    {
        var update = new UpdatePosition();
        _positions = update.Positions;
        _body = new RspBody
        {
            PushBody = new PushBody { Type = 1, UpdatePosition = update },
        };
    }

    /// <summary>The body of <paramref name="bytes"/> when it is a plain position push, else null.</summary>
    public RspBody? TryRead(ReadOnlySpan<byte> bytes)
    {
        _positions.Clear();
        _body.PushBody.UpdatePosition.Tick = 0;
        var reader = new Reader(bytes);
        var sawPush = false;
        while (!reader.AtEnd)
        {
            // Only the push record, once: a second one would merge, which the full parser does.
            if (
                !reader.Tag(out var field, out var wire)
                || field != PushBodyField
                || wire != WireLength
                || sawPush
            )
                return null;
            if (!reader.Length(out var push) || !ReadPush(push))
                return null;
            sawPush = true;
        }
        return sawPush ? _body : null;
    }

    private bool ReadPush(ReadOnlySpan<byte> bytes)
    {
        var reader = new Reader(bytes);
        bool sawType = false,
            sawUpdate = false;
        while (!reader.AtEnd)
        {
            if (!reader.Tag(out var field, out var wire))
                return false;
            switch (field, wire)
            {
                case (1, WireVarint) when !sawType:
                    if (!reader.Varint(out var type) || type != 1)
                        return false;
                    sawType = true;
                    break;
                case (2, WireLength) when !sawUpdate:
                    if (!reader.Length(out var update) || !ReadUpdate(update))
                        return false;
                    sawUpdate = true;
                    break;
                default:
                    return false;
            }
        }
        return sawType && sawUpdate;
    }

    private bool ReadUpdate(ReadOnlySpan<byte> bytes)
    {
        var reader = new Reader(bytes);
        var sawTick = false;
        while (!reader.AtEnd)
        {
            if (!reader.Tag(out var field, out var wire))
                return false;
            switch (field, wire)
            {
                case (1, WireLength):
                    if (!reader.Length(out var entry) || !ReadEntry(entry))
                        return false;
                    break;
                case (2, WireVarint) when !sawTick:
                    if (!reader.Varint(out var tick))
                        return false;
                    _body.PushBody.UpdatePosition.Tick = (int)tick;
                    sawTick = true;
                    break;
                default:
                    return false;
            }
        }
        return true;
    }

    private bool ReadEntry(ReadOnlySpan<byte> bytes)
    {
        var entry = Next();
        var reader = new Reader(bytes);
        bool sawId = false,
            sawPosition = false;
        while (!reader.AtEnd)
        {
            if (!reader.Tag(out var field, out var wire))
                return false;
            switch (field, wire)
            {
                case (1, WireVarint) when !sawId:
                    if (!reader.Varint(out var id))
                        return false;
                    entry.Id = (int)id;
                    sawId = true;
                    break;
                case (2, WireLength) when !sawPosition:
                    if (!reader.Length(out var position) || !ReadPosition(position, entry.Position))
                        return false;
                    sawPosition = true;
                    break;
                default:
                    return false;
            }
        }
        // A kept entry always holds its position record; one sent without it has none.
        if (!sawPosition)
            entry.Position = null;
        _positions.Add(entry);
        return true;
    }

    private static bool ReadPosition(ReadOnlySpan<byte> bytes, Position position)
    {
        var reader = new Reader(bytes);
        var seen = 0;
        while (!reader.AtEnd)
        {
            if (
                !reader.Tag(out var field, out var wire)
                || wire != WireVarint
                || field is < 1 or > 4
            )
                return false;
            var bit = 1 << field;
            if ((seen & bit) != 0 || !reader.Varint(out var value))
                return false;
            seen |= bit;
            // int32 fields: a negative value is sent as its 64-bit sign extension, and the low half is the value.
            switch (field)
            {
                case 1:
                    position.X = (int)value;
                    break;
                case 2:
                    position.Z = (int)value;
                    break;
                case 3:
                    position.Angle = (int)value;
                    break;
                default:
                    position.Tick = (int)value;
                    break;
            }
        }
        return true;
    }

    /// <summary>The next kept entry, emptied, with its position record put back.</summary>
    private PlayerPosition Next()
    {
        var index = _positions.Count;
        if (index == _kept.Count)
            _kept.Add(new PlayerPosition { Position = new Position() });
        var entry = _kept[index];
        entry.Id = 0;
        entry.Position ??= new Position();
        entry.Position.X = 0;
        entry.Position.Z = 0;
        entry.Position.Angle = 0;
        entry.Position.Tick = 0;
        return entry;
    }

    /// <summary>A forward reader of protobuf's wire format over one message's bytes.</summary>
    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private ReadOnlySpan<byte> _rest = bytes;

        public readonly bool AtEnd => _rest.IsEmpty;

        public bool Tag(out int field, out int wire)
        {
            field = 0;
            wire = 0;
            if (!Varint(out var tag) || tag > int.MaxValue)
                return false;
            field = (int)(tag >> 3);
            wire = (int)(tag & 7);
            return field > 0;
        }

        public bool Varint(out ulong value)
        {
            value = 0;
            for (var shift = 0; shift < 64; shift += 7)
            {
                if (_rest.IsEmpty)
                    return false;
                var b = _rest[0];
                _rest = _rest[1..];
                value |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80)
                    return true;
            }
            return false;
        }

        public bool Length(out ReadOnlySpan<byte> bytes)
        {
            bytes = default;
            if (!Varint(out var length) || length > (ulong)_rest.Length)
                return false;
            bytes = _rest[..(int)length];
            _rest = _rest[(int)length..];
            return true;
        }
    }
}
