/*
 * Turns a refusal code into one sentence for the player, by way of a single in-memory table keyed
 * by the code. A lookup picks the row by refusal and then the column by language number, so both
 * the set of keys and the order of strings within a row carry meaning. The table is filled once
 * when the class is first used and is only read afterwards, so lookups need no set-up call and no
 * lock. A new refusal code needs a row here as well as its enum member, because the compiler does
 * not tie the two together.
 */
namespace Marrowfen.Server.Game;

/// <summary>The text shown to a player whose operation was refused, in the language of the request.</summary>
public static class RefusalTexts
{
    // Columns: Simplified Chinese (0), English (1), Japanese (2), as the request head numbers them.
    private static readonly Dictionary<Refusal, string[]> Texts = new()
    {
        [Refusal.NotInRoom] =
        [
            "你不在这个房间里",
            "You are not in this room.",
            "この部屋にいません。",
        ],
        [Refusal.WrongState] = ["现在不能这样做", "That cannot be done now.", "今はできません。"],
        [Refusal.NotOwner] =
        [
            "只有房主可以这样做",
            "Only the host can do that.",
            "ホストだけができます。",
        ],
        [Refusal.NotAlive] =
        [
            "你已经出局了",
            "You are out of the game.",
            "あなたはもう脱落しています。",
        ],
        [Refusal.NotImposter] =
        [
            "只有内鬼可以这样做",
            "Only an imposter can do that.",
            "インポスターだけができます。",
        ],
        [Refusal.NotCrewmate] =
        [
            "目标不是船员",
            "That player is not a crewmate.",
            "その相手はクルーではありません。",
        ],
        [Refusal.CoolingDown] =
        [
            "冷却中，请稍后",
            "Not ready yet; wait a moment.",
            "準備中です。少し待ってください。",
        ],
        [Refusal.OutOfReach] = ["距离太远", "Too far away.", "遠すぎます。"],
        [Refusal.NoSuchPlayer] = ["没有这个玩家", "No such player.", "そのプレイヤーはいません。"],
        [Refusal.NoSuchTask] = ["没有这个任务", "That is not your task.", "その任務はありません。"],
        [Refusal.NoSuchBody] =
        [
            "没有这具尸体",
            "There is no body there.",
            "そこに遺体はありません。",
        ],
        [Refusal.NoSuchDoor] = ["没有这扇门", "No such door.", "そのドアはありません。"],
        [Refusal.NoSuchVent] = ["没有这个通风口", "No such vent.", "その通気口はありません。"],
        [Refusal.NoSuchFacility] = ["没有这个设施", "No such facility.", "その設備はありません。"],
        [Refusal.SabotageRunning] =
        [
            "破坏正在进行中",
            "A sabotage is under way.",
            "妨害工作が進行中です。",
        ],
        [Refusal.DoorClosed] = ["有门正关着", "A door is shut.", "ドアが閉まっています。"],
        [Refusal.NoMeetingsLeft] =
        [
            "你没有会议次数了",
            "You have no meetings left.",
            "会議の回数が残っていません。",
        ],
        [Refusal.NoSabotagesLeft] =
        [
            "破坏次数已用完",
            "No sabotages left.",
            "妨害工作の回数が残っていません。",
        ],
        [Refusal.AlreadyVoted] =
        [
            "你已经投过票了",
            "You have already voted.",
            "もう投票しました。",
        ],
        [Refusal.TooFewPlayers] = ["人数不足", "Not enough players.", "プレイヤーが足りません。"],
        [Refusal.RoomFull] = ["房间已满", "The room is full.", "部屋が満員です。"],
        [Refusal.MatchRunning] =
        [
            "游戏正在进行中",
            "A match is under way.",
            "ゲームが進行中です。",
        ],
        [Refusal.Kicked] =
        [
            "你已被移出房间",
            "You were removed from this room.",
            "この部屋から退出させられました。",
        ],
        [Refusal.TasksBlocked] =
        [
            "现在无法做任务",
            "Tasks are blocked right now.",
            "今は任務ができません。",
        ],
        [Refusal.OutOfOrder] =
        [
            "请先完成前一步",
            "Finish the step before first.",
            "前の手順を先に終えてください。",
        ],
        [Refusal.BadRequest] = ["请求无效", "Invalid request.", "無効なリクエストです。"],
        [Refusal.NoSuchGame] =
        [
            "游戏不存在",
            "That game does not exist.",
            "そのゲームは存在しません。",
        ],
        [Refusal.NotSignedIn] =
        [
            "请先登录",
            "Please sign in again.",
            "もう一度ログインしてください。",
        ],
    };

    /// <summary>
    /// An unknown language is tolerated but an unknown refusal is not: the first falls back to a
    /// default column, the second throws.
    /// </summary>
    public static string For(Refusal refusal, int lang)
    {
        // The indexer throws KeyNotFoundException for a refusal with no row, so a forgotten entry
        // surfaces only when that refusal is first sent.
        var row = Texts[refusal];
        // Any number outside 0 to 2 reads column 0. For RoomFull, lang 1 gives "The room is
        // full.", while 7 or -1 gives the Simplified Chinese text. A fourth language needs this
        // range widened and a fourth string in every row, since a shorter row would throw here.
        return row[lang is >= 0 and <= 2 ? lang : 0];
    }

    /// <summary>
    /// Lists the refusals that have a row, taken from the table and not from the enum, so comparing
    /// it with the enum's values reveals a missing text.
    /// </summary>
    public static IEnumerable<Refusal> All => Texts.Keys;
}
