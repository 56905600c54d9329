using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.Options;
using Korel.RankServer;
using static Korel.Arcade.Tests.Rooms.RoomWait;

namespace Korel.Arcade.Tests.Rooms;

/// <summary>What the room hub does with input no app would send: refused, logged, the room unchanged.</summary>
public sealed class RoomInputTests
{
    private static async Task<HubConnection> Raw(RoomServer server, string? token, string? room = null)
    {
        var c = new HubConnectionBuilder()
            .WithUrl(server.BaseUrl + OnlineRoomClient.HubPath + (room == null ? "" : "?room=" + room), o =>
            {
                o.AccessTokenProvider = () => Task.FromResult(token);
                o.Transports = HttpTransportType.WebSockets;
                o.SkipNegotiation = true;
            })
            .Build();
        await c.StartAsync();
        return c;
    }

    [Fact]
    public async Task AConnectionWithoutAPlayersTokenIsRefused()
    {
        await using var server = await RoomServer.StartAsync();
        foreach (var token in new string?[] { null, "", "not-a-token", new string('a', 43) })
        {
            var e = await Assert.ThrowsAnyAsync<Exception>(() => Raw(server, token));
            Assert.Contains("401", e.Message);
        }
    }

    [Fact]
    public async Task MalformedRequestsAndMovesForAnotherRoomAreRefusedAndLeaveTheRoomAlone()
    {
        await using var server = await RoomServer.StartAsync();
        var (host, _) = await server.PlayerAsync("阿明");
        var (guest, guestToken) = await server.PlayerAsync("小红");
        var code = Ok(await host.CreateAsync(OnlineRoomClient.Gomoku)).State!.Code;
        Ok(await guest.JoinAsync(code));
        var before = Ok(await host.MoveAsync(7, 7)).State!;

        var (other, otherToken) = await server.PlayerAsync("路人");
        var otherCode = Ok(await other.CreateAsync(OnlineRoomClient.TicTacToe)).State!.Code;
        await using var stranger = await Raw(server, otherToken, otherCode);
        await using var loose = await Raw(server, otherToken);
        await using var guestRaw = await Raw(server, guestToken);

        var refusals = new (HubConnection Who, Func<HubConnection, Task<RoomReplyShape>> Send, string Error)[]
        {
            (loose, c => c.InvokeAsync<RoomReplyShape>("Move", code, 8, 8), "not_a_player"),
            (stranger, c => c.InvokeAsync<RoomReplyShape>("Move", code, 8, 8), "wrong_room"),
            (guestRaw, c => c.InvokeAsync<RoomReplyShape>("Move", "ABC", 8, 8), "bad_code"),
            (guestRaw, c => c.InvokeAsync<RoomReplyShape>("Move", "0O1IL0", 8, 8), "bad_code"),
            (guestRaw, c => c.InvokeAsync<RoomReplyShape>("Move", (string?)null, 8, 8), "bad_code"),
            (guestRaw, c => c.InvokeAsync<RoomReplyShape>("Move", "ZZZZZZ", 8, 8), "no_room"),
            (guestRaw, c => c.InvokeAsync<RoomReplyShape>("CreateRoom", "chess", "小红"), "bad_game"),
            (guestRaw, c => c.InvokeAsync<RoomReplyShape>("JoinRoom", code, "\u0007bell"), "bad_name"),
            (guestRaw, c => c.InvokeAsync<RoomReplyShape>("JoinRoom", code, new string('长', 33)), "bad_name"),
            (loose, c => c.InvokeAsync<RoomReplyShape>("JoinRoom", code, "第三人"), "room_full"),
        };
        foreach (var (who, send, error) in refusals)
        {
            var reply = await send(who);
            Assert.False(reply.Ok);
            Assert.Equal(error, reply.Error);
        }
        // Arguments of the wrong kind or number never reach the room.
        await Assert.ThrowsAsync<HubException>(() => guestRaw.InvokeAsync<RoomReplyShape>("Move", code, "eight", 8));
        await Assert.ThrowsAsync<HubException>(() => guestRaw.InvokeAsync<RoomReplyShape>("Move", code));
        await Assert.ThrowsAsync<HubException>(() => guestRaw.InvokeAsync<RoomReplyShape>("NoSuchMethod", code));

        var after = Ok(await guest.MoveAsync(8, 8)).State!;
        Assert.Equal(before.Version + 1, after.Version);
        Assert.Equal(2, after.Cells.Count(c => c != 0));
        Assert.True(server.Log.Count(l => l.StartsWith("Warning") && l.Contains("refused")) >= refusals.Length);
    }

    [Fact]
    public async Task AFloodFromOneConnectionIsLimitedAndTheRoomStaysAsItWas()
    {
        // The server's clock stands still here, so exactly the burst gets through.
        await using var server = await RoomServer.StartAsync("--Rooms:MessageBurst=6", "--Rooms:MessagesPerSecond=2");
        var (host, hostToken) = await server.PlayerAsync("阿明");
        var (guest, _) = await server.PlayerAsync("小红");
        var code = Ok(await host.CreateAsync(OnlineRoomClient.Gomoku)).State!.Code; // 1 of the host's burst
        Ok(await guest.JoinAsync(code));
        await using var flood = await Raw(server, hostToken, code);
        var replies = await Task.WhenAll(Enumerable.Range(0, 50).Select(i => flood.InvokeAsync<RoomReplyShape>("Move", code, i % 15, 14 - i / 15)));
        Assert.Equal(1, replies.Count(r => r.Ok));
        Assert.Equal(5, replies.Count(r => r.Error == "not_your_turn"));
        Assert.Equal(44, replies.Count(r => r.Error == "too_fast"));
        Assert.Single(server.Log, l => l.Contains("over 2 per second (1 refused in a row)"));

        // The other connection of the same player is not held back, and the room holds the one accepted stone.
        var state = Ok(await guest.MoveAsync(7, 7)).State!;
        Assert.Equal(2, state.Cells.Count(c => c != 0));
        // Time refills the bucket.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(2, (await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => flood.InvokeAsync<RoomReplyShape>("AskUndo", code)))).Count(r => r.Error != "too_fast"));
    }

    [Fact]
    public async Task APlayerMayHoldOnlySoManyRoomsAndAClosedOneCountsNoMore()
    {
        await using var server = await RoomServer.StartAsync("--Rooms:MaxRoomsPerPlayer=2");
        var token = await server.RegisterAsync("开房者");
        var codes = new List<string>();
        for (int i = 0; i < 2; i++) codes.Add(Ok(await server.Client(token, "开房者").CreateAsync(OnlineRoomClient.Gomoku)).State!.Code);
        var third = server.Client(token, "开房者");
        Assert.Equal("too_many_own_rooms", (await third.CreateAsync(OnlineRoomClient.TicTacToe)).Error);
        // Another player is not held back, and leaving (the room closes) frees a place.
        var (other, _) = await server.PlayerAsync("别人");
        Ok(await other.CreateAsync(OnlineRoomClient.Gomoku));
        var leaver = server.Client(token, "开房者");
        Ok(await leaver.JoinAsync(codes[0]));
        Ok(await leaver.LeaveAsync());
        Ok(await server.Client(token, "开房者").CreateAsync(OnlineRoomClient.TicTacToe));
    }

    public static TheoryData<string> BadSettings => new()
    {
        "--Rooms:DropGraceSeconds=-1", "--Rooms:IdleMinutes=0", "--Rooms:MessagesPerSecond=0", "--Rooms:SweepMilliseconds=1", "--Rooms:MaxRooms=0", "--Rooms:MaxRoomsPerPlayer=0",
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public async Task ABadRoomSettingStopsTheStart(string setting)
    {
        var e = await Assert.ThrowsAsync<OptionsValidationException>(() => RoomServer.StartAsync(setting));
        Assert.Contains(setting[2..setting.IndexOf('=')], e.Message);
    }

    /// <summary>The hub's answer as a raw client reads it.</summary>
    public sealed record RoomReplyShape(bool Ok, string? Error, string? Message, int Seat);
}
