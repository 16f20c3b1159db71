using System.Diagnostics;
using Game.NetWork;
using Gameserver;
using Google.Protobuf;
using Head;
using Marrowfen.Fuzzing;
using Marrowfen.Game.Tests.Session;
using Marrowfen.Server.Wire;
using SocketLib;
using UnityCallNative;

namespace Marrowfen.Game.Tests.Endurance;

/// <summary>
/// A player's module on the map of a running match takes mutated game-server frames and pushes through its
/// own receive path. Nothing may escape the pump, and the match must go on in step afterwards.
/// </summary>
public sealed class MatchFrameFuzzTests : IAsyncLifetime
{
    private readonly LocalGameServer _server = new();
    private ModuleUnderTest _module = null!;
    private RoomCtrl _roomCtrl = null!;
    private long _gid;

    public Task InitializeAsync()
    {
        _module = new ModuleUnderTest();
        // The game's room controller takes a seat the server no longer lists out of the roster; without
        // it a player made up by a mangled full state would stay whatever the server said next.
        _roomCtrl = new RoomCtrl(RoomMgr.Instance);
        _gid = _server.CreateRoom();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _roomCtrl.OnCloseGame();
        _module.Dispose();
        await _server.DisposeAsync();
    }

    private void OnTheMap()
    {
        GameManager.EnterGame(
            new EnterGameInfo { game_type = GameType.Marrowfen, game_info = _server.GameInfo(_gid) }
        );
        _module.PumpUntil(() => NetworkManager.IsEnterGameSuccess, "the enter reply");
        _module.FinishWaitingRoomLoad();
        _server.Run(2.5);
        _module.PumpUntil(
            () => RoomMgr.Instance.GetAllPlayerInfoData()!.Count == 3,
            "the robots in the roster"
        );
        GameApi.StartGame();
        _module.PumpUntil(() => _module.Data.IsCutDown(), "the countdown");
        _server.Run(5.1);
        _module.PumpUntil(() => _module.Data.IsInGame(), "the match");
        _module.Data.OnGameSceneLoaded();
    }

    private MessageHandler Handler => NetworkManager.GameServer!.Connection!.GetMessageHandler()!;

    /// <summary>
    /// What the server sent while the robots played, taken off the link before the module read it. A heartbeat
    /// asked afterwards is answered behind all of it on the one stream, so everything is in once its reply
    /// is; the reply itself is left out.
    /// </summary>
    private List<byte[]> Recorded(double seconds)
    {
        _server.Run(seconds);
        var connection = NetworkManager.GameServer!.Connection!;
        var marker = connection.packet_id;
        connection.SendHeartBeat();
        var frames = new List<byte[]>();
        var waiting = Stopwatch.StartNew();
        while (true)
        {
            _server.Server.Pump();
            if (Handler.TryTake(out var frame))
            {
                if (RspHead.Parser.ParseFrom(DataParser.DecodeToIMessage(frame)[0]).Pid == marker)
                    return frames;
                frames.Add(frame);
                continue;
            }
            if (waiting.Elapsed > TimeSpan.FromSeconds(10))
                throw new TimeoutException("never happened: the heartbeat's reply");
            Thread.Yield();
        }
    }

    private byte[] Push(PushBody push) =>
        Frames.Encode(
            new RspHead
            {
                Command = 2,
                Type = 1000,
                Gid = _gid,
                Code = 200,
            },
            new RspBody { PushBody = push }
        );

    private byte[] PushOf(byte[] body)
    {
        var head = new RspHead
        {
            Command = 2,
            Type = 1000,
            Gid = _gid,
            Code = 200,
        }.ToByteArray();
        var frame = new byte[6 + head.Length + body.Length];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(
            frame,
            2 + head.Length + body.Length
        );
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(
            frame.AsSpan(4),
            (ushort)head.Length
        );
        head.CopyTo(frame, 6);
        body.CopyTo(frame, 6 + head.Length);
        return frame;
    }

    // One push of every kind the module acts on, with values from the running match.
    private IEnumerable<byte[]> EveryPush()
    {
        var game = Marrowfen.Server.Wire.GameInfoMapper.ToGameInfo(_server.Server.Room(_gid)!);
        yield return Push(
            new PushBody
            {
                Type = 5,
                Game = new AllGameInfo { Game = game },
            }
        );
        yield return Push(
            new PushBody
            {
                Type = 2,
                PlayerEnterGame = new PlayerEnterGame
                {
                    Id = 2,
                    Uid = -2,
                    Name = "Robot",
                },
            }
        );
        yield return Push(
            new PushBody
            {
                Type = 3,
                PlayerExitGame = new PlayerExitGame { ExitId = 3, OwnerId = 1 },
            }
        );
        yield return Push(
            new PushBody
            {
                Type = 8,
                PlayerBeenKilled = new PlayerBeenKilled
                {
                    DeadPlayer = new DeadPlayer { Id = 2, KilledById = 1 },
                },
            }
        );
        yield return Push(
            new PushBody
            {
                Type = 9,
                PlayerUseVent = new PlayerUseVent
                {
                    PlayerId = 1,
                    VentId = 1,
                    In = true,
                },
            }
        );
        yield return Push(
            new PushBody
            {
                Type = 10,
                ControlDoor = new ControlDoor { DoorId = 1, Close = true },
            }
        );
        yield return Push(
            new PushBody
            {
                Type = 12,
                ChangeTaskStatus = new ChangeTaskStatus
                {
                    PlayerId = 1,
                    TaskId = 1,
                    MetaTaskId = 1,
                    TaskState = 1,
                },
            }
        );
        yield return Push(
            new PushBody
            {
                Type = 13,
                OpaqueAction = new OpaqueAction
                {
                    Action = """{"playerNum":2,"targetNum":0,"animIndex":1}""",
                },
            }
        );
        yield return Push(
            new PushBody
            {
                Type = 14,
                ServerPing = new ServerPing { Milliseconds = 40 },
            }
        );
        yield return Push(
            new PushBody
            {
                Type = 7,
                PlayerBeenKicked = new PlayerBeenKicked { PlayerId = 3, Msg = "bye" },
            }
        );
    }

    private void Deliver(byte[] frame)
    {
        Handler.PushMessage(frame);
        NetworkManager.Pump(0);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Mutated_frames_and_pushes_never_escape_the_pump_and_the_match_goes_on(int seed)
    {
        OnTheMap();
        var seeds = Recorded(3);
        Assert.NotEmpty(seeds);
        foreach (var frame in seeds)
            Deliver(frame);
        seeds.AddRange(EveryPush());

        Fuzz.Bytes(seed, 1500, seeds, Deliver);
        // The same pushes with only their bodies changed, so the head still names this game and the
        // module's handlers see the odd values.
        var bodies = seeds.Select(f => DataParser.DecodeToIMessage(f)[1]).ToList();
        Fuzz.Bytes(seed, 1500, bodies, body => Deliver(PushOf(body)));

        // The link still reads what the server says next, in step with the room.
        var players = RoomMgr.Instance.GetAllPlayerInfoData()!.Count;
        foreach (var frame in Recorded(1))
            Deliver(frame);
        Deliver(EveryPush().First());
        Assert.True(_module.Data.IsInGame());
        Assert.True(players > 0);
        AssertRosterIsTheRooms();
    }

    [Fact]
    public void A_position_push_goes_from_the_link_to_the_players_without_allocating()
    {
        OnTheMap();
        var update = new UpdatePosition { Tick = 9 };
        for (var seat = 1; seat <= 3; seat++)
            update.Positions.Add(
                new PlayerPosition
                {
                    Id = seat,
                    Position = new Position
                    {
                        X = -250_000 * seat,
                        Z = 120_000,
                        Angle = 45_000,
                        Tick = 9,
                    },
                }
            );
        var push = Push(new PushBody { Type = 1, UpdatePosition = update });
        Assert.Equal(0, Marrowfen.Engine.Tests.Allocations.SteadyState(() => Deliver(push)));
    }

    // Every seat of the room is in the roster as the server has it. The mutated full states may have
    // seated players the room never had; the next real one takes them out again, except a dead one, whom
    // the roster keeps as it keeps every dead leaver.
    private void AssertRosterIsTheRooms()
    {
        var seats = Marrowfen
            .Server.Wire.GameInfoMapper.ToGameInfo(_server.Server.Room(_gid)!)
            .Players;
        Assert.Equal(3, seats.Count);
        var roster = RoomMgr.Instance.GetAllPlayerInfoData()!;
        foreach (var seat in seats)
        {
            var record = Assert.Single(roster, r => r.playerNum == seat.Id);
            Assert.Equal(seat.Uid, record.userId);
            Assert.Equal((PlayerState)seat.State, record.playerState);
        }
        Assert.All(
            roster.Where(r => seats.All(s => s.Id != r.playerNum)),
            r => Assert.True(r.isDie, $"player {r.playerNum} is in the roster but not in the room")
        );
    }

    [Theory]
    [InlineData(3)]
    public void Mutated_byte_streams_never_break_frame_reassembly(int seed)
    {
        var parser = new DataParser();
        var frames = new List<byte[]>
        {
            Frames.Encode(new RspHead { Pid = 1, Code = 200 }, new RspBody()),
            Frames.Encode(
                new RspHead { Type = 1000, Code = 200 },
                new RspBody { PushBody = new PushBody { Type = 14 } }
            ),
        };
        var stream = frames.SelectMany(f => f).ToArray();

        Fuzz.Bytes(
            seed,
            3000,
            [stream],
            bytes =>
            {
                parser.Clear();
                for (var at = 0; at < bytes.Length; at += 5)
                    parser.ConstructPacket(bytes.AsSpan(at, Math.Min(5, bytes.Length - at)));
                while (parser.GetSingleData() is { } frame)
                    DataParser.DecodeToIMessage(frame);
            },
            e => e is InvalidDataException
        );
    }

    // Found by the runs above: a length of 0x80000000 wrapped round the size check and threw out of range.
    [Theory]
    [InlineData("000000800F00100218E80720CE22E092D40928C801C23E43")]
    [InlineData("490000800720CEEAE092D40928C801C23E3508011231")]
    public void A_frame_length_at_the_edge_of_32_bits_is_refused_as_bad_data(string hex) =>
        Assert.Throws<InvalidDataException>(() =>
            DataParser.DecodeToIMessage(Convert.FromHexString(hex))
        );
}
