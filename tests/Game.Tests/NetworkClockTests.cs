/*
 * Tests the network clock through real UDP exchanges with a small time server on the loopback
 * address. SntpResponder answers on its own thread and records what it receives, while the test
 * thread steps the host's frames until the clock's synchronisation ends. A test first picks the
 * server's answer, then sets the settings and the device clock, and only then calls Init on the
 * time manager. After that it compares the clock's state, the manager's Now, the log lines and the
 * recorded datagrams. Two further theories check the stamp conversion and the parsing of the
 * server setting without any network.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.SceneGraph;
using Engine.Timing;
using Game.Framework;
using Game.Vocabulary;

namespace Game.Tests;

// A time server on 127.0.0.1 with an ephemeral port. It records every datagram and answers each
// 48-byte request with what Answer makes of it (nothing when Answer is null or gives null).
public sealed class SntpResponder : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Thread _thread;

    /// <summary>
    /// Answer is set before the thread starts, as Serve reads it. Binding to port 0 lets the system
    /// choose a free port, so Port can be read only after Bind.
    /// </summary>
    public SntpResponder(Func<byte[], byte[]> answer)
    {
        Answer = answer;
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
        _thread = new Thread(Serve) { IsBackground = true, Name = "SntpResponder" };
        _thread.Start();
    }

    public int Port { get; }
    /// <summary>
    /// Volatile because a test swaps it while the server thread runs; a request that arrives after
    /// the swap gets the new answer.
    /// </summary>
    public volatile Func<byte[], byte[]> Answer;
    public ConcurrentQueue<byte[]> Received { get; } = new();
    /// <summary>
    /// The two kinds of datagram are told apart by length alone: 48 bytes is a time request, 1 byte
    /// a probe. Requests left without an answer count too.
    /// </summary>
    public int Requests => Received.Count(d => d.Length == 48);
    public int Probes => Received.Count(d => d.Length == 1);

    /// <summary>
    /// Runs on the background thread until Dispose closes the socket.
    /// </summary>
    private void Serve()
    {
        var buffer = new byte[512];
        while (true)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n;
            // A socket error does not end the server. If closing the socket shows up here as a
            // SocketException, the next ReceiveFrom throws ObjectDisposedException and the loop
            // returns.
            try { n = _socket.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { continue; }
            catch (ObjectDisposedException) { return; }
            // Copied, because the next receive overwrites the buffer.
            var datagram = buffer.AsSpan(0, n).ToArray();
            // Recorded before the answer is made, so a test that has seen a reply also finds its
            // request in the queue.
            Received.Enqueue(datagram);
            if (n != 48) continue;
            var reply = Answer?.Invoke(datagram);
            if (reply == null) continue;
            try { _socket.SendTo(reply, from); }
            catch (SocketException) { }
            catch (ObjectDisposedException) { return; }
        }
    }

    /// <summary>
    /// 46,021 days of 86,400 seconds, which is 3,976,214,400 and still fits an unsigned 32-bit
    /// field.
    /// </summary>
    public static readonly uint Seconds2026 = (uint)(new DateTime(2026, 1, 1) - new DateTime(1900, 1, 1)).TotalSeconds;

    /// <summary>
    /// With its defaults this builds a reply the clock accepts; each argument alters one property,
    /// so a test can spoil just that one. A seconds value of 0 stands for Seconds2026, and length
    /// can only shorten the 48 bytes.
    /// </summary>
    public static byte[] Reply(byte[] request, int mode = 4, int stratum = 2, int leap = 0, bool echo = true,
        uint seconds = 0, uint fraction = 0, int length = 48)
    {
        if (seconds == 0) seconds = Seconds2026;
        var r = new byte[48];
        // Leap indicator in the top two bits, version 4 in the next three, mode in the low three.
        // The defaults give 0x24; leap 3 gives 0xE4.
        r[0] = (byte)((leap << 6) | (4 << 3) | mode);
        r[1] = (byte)stratum;
        // The request's transmit stamp (bytes 40 to 47) returns as the originate stamp (bytes 24
        // to 31). Without echo each byte is XORed with a non-zero value, so all eight differ from
        // what the client sent.
        for (int i = 0; i < 8; i++)
            r[24 + i] = echo ? request[40 + i] : (byte)(request[40 + i] ^ 0x5A);
        // The receive stamp at 32 and the transmit stamp at 40 get the same time: big-endian
        // seconds, then the fraction in units of 1/2^32 second.
        foreach (int at in new[] { 32, 40 })
        {
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(r.AsSpan(at), seconds);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(r.AsSpan(at + 4), fraction);
        }
        return r.AsSpan(0, length).ToArray();
    }

    public void Dispose()
    {
        // Closing the socket is what releases the thread from ReceiveFrom, so it must come before
        // Join. The wait is bounded so that a stuck thread cannot hang the test run.
        _socket.Dispose();
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}

public class NetworkClockTests : HostedManagerTest
{
    /// <summary>
    /// Far from the 2026 of the server, so a value of Now shows at once which clock it came from.
    /// </summary>
    private static readonly DateTime DeviceTime = new(2001, 2, 3, 4, 5, 6);
    private static readonly DateTime Epoch = new(1900, 1, 1);

    // A silent server costs the short wait; one that answers is given time, as a busy machine may be slow.
    private const int Answered = 10000;

    /// <summary>
    /// Settings and device delegates are in place before Init, because Init can start the first
    /// synchronisation. The default 250 ms socket wait keeps silent servers cheap, and the large
    /// try timeout leaves the socket wait to end a try. Tests fetch UnbiasedTime.Instance only
    /// after this call.
    /// </summary>
    private TimeManager StartClock(SntpResponder responder, int socketTimeoutMs = 250, float tryTimeout = 1000f)
    {
        GameSettings.Current = new GameSettings { NtpServer = "127.0.0.1" };
        NetworkClockSettings.Current = new NetworkClockSettings
        {
            Port = responder.Port,
            SocketTimeoutMs = socketTimeoutMs,
            TryTimeoutSeconds = tryTimeout,
            // The fixture's server answers 2026-01-01 to a device clock of 2001.
            EarliestTime = new DateTime(2020, 1, 1),
        };
        var time = Managers.Time;
        time.DeviceLocalNow = () => DeviceTime;
        time.DeviceUtcOffset = () => TimeSpan.FromHours(9);
        time.Init();
        return time;
    }

    // Steps frames while the worker does its real exchange. The bound only stops a hung test.
    private void StepWhileUpdating(UnbiasedTime clock)
    {
        // Measured in real time, not frames, since the exchange runs on a real thread and socket.
        var guard = Stopwatch.StartNew();
        while (clock.isUpdating)
        {
            Host.Step();
            // Gives the worker processor time; without it the loop would race through frames while
            // the reply is still under way.
            Thread.Sleep(1);
            if (guard.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException("the synchronisation never ended");
        }
        Host.Step(); // hand over the worker's log lines
    }

    private int Lines(string text) => LogLines.Entries.Count(e => e.Message == text);

    [Fact]
    public void A_good_reply_sets_the_clock_which_then_runs_on_game_time_whatever_the_device_does()
    {
        // A fraction of 2^31 is half of 2^32, so the server's time ends in 500 ms.
        using var responder = new SntpResponder(req => SntpResponder.Reply(req, fraction: 1u << 31));
        var time = StartClock(responder, socketTimeoutMs: Answered);
        var clock = UnbiasedTime.Instance;
        // The exchange on loopback may already be over here, so either state proves that Init
        // started it.
        Assert.True(clock.isUpdating || clock.IsConnected_Func);

        StepWhileUpdating(clock);
        Assert.True(clock.IsConnected_Func);
        Assert.False(clock.isFailed);
        // Computed as ulong, because the milliseconds since 1900 no longer fit 32 bits.
        ulong ms = SntpResponder.Seconds2026 * 1000UL + 500;
        Assert.Equal(ms, clock.lastNetworkTime);
        var utc = Epoch.AddMilliseconds(ms);
        Assert.Equal(utc, clock.dateTime, TimeSpan.FromMilliseconds(20));

        // One probe byte, then the client request, from one socket.
        var wire = responder.Received.ToArray();
        Assert.Equal(2, wire.Length);
        Assert.Equal(new byte[] { 0x00 }, wire[0]);
        Assert.Equal(48, wire[1].Length);
        // 0x1B is 00 011 011 in binary: leap 0, version 3, mode 3 (client).
        Assert.Equal(0x1B, wire[1][0]);
        // Stops at byte 39, as the transmit stamp that the server echoes starts at byte 40.
        Assert.All(wire[1].AsSpan(1, 39).ToArray(), b => Assert.Equal(0, b));

        DateTime before = time.Now;
        // Exact equality holds because no frame is stepped between the two reads.
        Assert.Equal(clock.dateTime.AddHours(9), before);
        time.DeviceLocalNow = () => new DateTime(2040, 1, 1);
        Assert.Equal(before, time.Now);
        // The offset is read anew for each Now: going from +9 to -5 hours moves local time by -14.
        time.DeviceUtcOffset = () => TimeSpan.FromHours(-5);
        Assert.Equal(before.AddHours(-14), time.Now);

        // With the time scale at 0, ten steps of 0.1 s still move the clock by one second, so it
        // must not follow scaled time.
        Time.TimeScale = 0f;
        Host.Step(10, 0.1f);
        Assert.Equal(before.AddHours(-14).AddSeconds(1), time.Now, TimeSpan.FromMilliseconds(2));
    }

    [Fact]
    public void The_clock_synchronises_again_after_64_seconds_with_the_address_it_already_has()
    {
        using var responder = new SntpResponder(req => SntpResponder.Reply(req));
        StartClock(responder, socketTimeoutMs: Answered);
        var clock = UnbiasedTime.Instance;
        StepWhileUpdating(clock);
        Assert.Equal(SntpResponder.Seconds2026 * 1000UL, clock.lastNetworkTime);

        // The second answer lies 100 s after the first, so the new value can only come from a
        // second exchange.
        responder.Answer = req => SntpResponder.Reply(req, seconds: SntpResponder.Seconds2026 + 100);
        // Stops short of the 64 seconds, to show that nothing starts early.
        Host.RunFor(60f);
        Assert.False(clock.isUpdating);
        // A quick worker may finish within the frame that started it.
        Assert.True(Host.RunUntil(() => clock.isUpdating || responder.Requests == 2, 300));
        StepWhileUpdating(clock);
        Assert.Equal((SntpResponder.Seconds2026 + 100) * 1000UL, clock.lastNetworkTime);
        Assert.Equal(2, responder.Requests);
        // Two synchronisations but one address lookup in the log: the second reused the address.
        Assert.Equal(1, Lines("UnbiasedTime) Requesting IP"));
    }

    public enum BadReply { WrongMode, WrongOriginate, StratumZero, StratumSixteen, LeapUnsynchronised, Short, Silence }

    [Theory]
    [InlineData(BadReply.WrongMode)]
    [InlineData(BadReply.WrongOriginate)]
    [InlineData(BadReply.StratumZero)]
    [InlineData(BadReply.StratumSixteen)]
    [InlineData(BadReply.LeapUnsynchronised)]
    [InlineData(BadReply.Short)]
    [InlineData(BadReply.Silence)]
    public void A_bad_reply_or_none_fails_three_tries_and_now_stays_the_device_time(BadReply bad)
    {
        // Each arm spoils one property and leaves the rest valid, so only the check for that
        // property can refuse the reply. Silence takes the last arm, where a null answer sends
        // nothing.
        Func<byte[], byte[]> answer = bad switch
        {
            BadReply.WrongMode => req => SntpResponder.Reply(req, mode: 3),
            BadReply.WrongOriginate => req => SntpResponder.Reply(req, echo: false),
            BadReply.StratumZero => req => SntpResponder.Reply(req, stratum: 0),
            BadReply.StratumSixteen => req => SntpResponder.Reply(req, stratum: 16),
            BadReply.LeapUnsynchronised => req => SntpResponder.Reply(req, leap: 3),
            BadReply.Short => req => SntpResponder.Reply(req, length: 47),
            _ => null,
        };
        using var responder = new SntpResponder(answer);
        var time = StartClock(responder);
        var clock = UnbiasedTime.Instance;
        StepWhileUpdating(clock);

        Assert.True(clock.isFailed);
        Assert.False(clock.IsConnected_Func);
        // No time was taken over, so the clock still stands in its starting year.
        Assert.Equal(1900, clock.dateTime.Year);
        Assert.Equal(DeviceTime, time.Now);
        // Each try sends its own probe and request. Of three failed tries, the first two log a
        // retry and the last logs the failure.
        Assert.Equal(3, responder.Requests);
        Assert.Equal(3, responder.Probes);
        Assert.Equal(2, Lines("UnbiasedTime) Retrying to get server time"));
        Assert.Equal(1, Lines("UnbiasedTime) Failed to get server time"));
    }

    [Fact]
    public void A_failed_clock_stays_quiet_until_the_next_resynchronisation_then_tries_again()
    {
        using var responder = new SntpResponder(null);
        var time = StartClock(responder);
        var clock = UnbiasedTime.Instance;
        StepWhileUpdating(clock);
        Assert.True(clock.isFailed);

        responder.Answer = req => SntpResponder.Reply(req);
        // Changed on the settings object already in use; the next synchronisation will be answered
        // and gets the longer wait.
        NetworkClockSettings.Current.SocketTimeoutMs = Answered;
        for (int i = 0; i < 20; i++) _ = time.Now; // reading the clock starts nothing
        // Losing focus must not start a synchronisation, unlike regaining it; the request count
        // below stays at 3.
        Host.NotifyFocus(false);
        Host.RunFor(60f);
        Assert.False(clock.isUpdating);
        Assert.Equal(3, responder.Requests);

        Assert.True(Host.RunUntil(() => clock.isUpdating || clock.IsConnected_Func, 300));
        StepWhileUpdating(clock);
        Assert.False(clock.isFailed);
        Assert.True(clock.IsConnected_Func);
        Assert.Equal(Epoch.AddSeconds(SntpResponder.Seconds2026).AddHours(9), time.Now, TimeSpan.FromMilliseconds(20));
    }

    [Fact]
    public void Regaining_focus_after_a_failure_starts_a_fresh_synchronisation_at_once()
    {
        using var responder = new SntpResponder(null);
        StartClock(responder);
        var clock = UnbiasedTime.Instance;
        StepWhileUpdating(clock);
        Assert.Equal(3, clock.trycount);

        responder.Answer = req => SntpResponder.Reply(req);
        NetworkClockSettings.Current.SocketTimeoutMs = Answered;
        Host.NotifyFocus(true);
        // No frame has run since the focus call, so the synchronisation was started by that call
        // itself.
        Assert.True(clock.isUpdating || clock.IsConnected_Func);
        StepWhileUpdating(clock);
        Assert.True(clock.IsConnected_Func);
        // The counter began again from 0 and the first try succeeded; without the reset it would
        // read 4.
        Assert.Equal(1, clock.trycount);
    }

    [Fact]
    public void A_try_past_its_deadline_is_given_up_and_focus_during_a_synchronisation_starts_no_second_one()
    {
        using var responder = new SntpResponder(null);
        // The socket would wait 30 s, so the 0.5 s try deadline is what ends each try here.
        StartClock(responder, socketTimeoutMs: 30000, tryTimeout: 0.5f);
        var clock = UnbiasedTime.Instance;
        Assert.True(Host.RunUntil(() => clock.trycount == 1, 100));
        Host.NotifyFocus(true);
        // Focus resets the counter of the running synchronisation: one try was counted before it,
        // and three more bring it back to 3.
        Assert.Equal(0, clock.trycount);
        Assert.True(clock.isUpdating);
        StepWhileUpdating(clock);

        // The running synchronisation goes on with its counter reset: four tries in all.
        Assert.True(clock.isFailed);
        Assert.Equal(3, clock.trycount);
        // Four tries have three gaps between them, hence three retry lines instead of the usual
        // two.
        Assert.Equal(3, Lines("UnbiasedTime) Retrying to get server time"));
        Assert.Equal(1, Lines("UnbiasedTime) Failed to get server time"));
    }

    [Fact]
    public void With_no_server_set_the_clock_never_synchronises_and_survives_scene_loads()
    {
        var time = Managers.Time;
        time.DeviceLocalNow = () => DeviceTime;
        time.Init();
        var clock = UnbiasedTime.Instance;
        // The clock is a component on a named scene object, which is why the scene load below
        // could destroy it.
        Assert.Same(clock, SceneObject.Find(UnbiasedTime.ObjectName).GetComponent<UnbiasedTime>());
        Assert.False(clock.isUpdating);

        Scenes.Register("Game", () => { });
        Scenes.Load("Game");
        // 70 s passes the 64-second resynchronisation mark, and the focus call after it is the
        // other trigger; neither may start anything without a server.
        Host.RunFor(70f, 0.1f);
        Host.NotifyFocus(true);
        Assert.False(clock.isUpdating);
        Assert.False(clock.isFailed);
        Assert.Same(clock, UnbiasedTime.Instance);
        Assert.Equal(DeviceTime, time.Now);
        Assert.DoesNotContain(LogLines.Entries, e => e.Message.StartsWith("UnbiasedTime)", StringComparison.Ordinal));
    }

    /// <summary>
    /// The fraction is truncated, not rounded: 0xFFFFFFFF gives 999 ms, never the next second.
    /// Seconds with the top bit set count from 1900; 0x10 has it clear, so 2^32 seconds are added.
    /// </summary>
    [Theory]
    [InlineData(0xEC000000u, 0u, 0xEC000000ul * 1000)]
    [InlineData(0xEC000000u, 0x80000000u, 0xEC000000ul * 1000 + 500)]
    [InlineData(0xEC000000u, 0xFFFFFFFFu, 0xEC000000ul * 1000 + 999)]
    [InlineData(0x00000010u, 0u, (0x100000000ul + 0x10) * 1000)] // the era after 2036
    public void The_transmit_stamp_becomes_milliseconds_since_1900(uint seconds, uint fraction, ulong expected)
    {
        Assert.Equal(expected, UnbiasedTime.TransmitTimeToMilliseconds(seconds, fraction));
    }

    // Seconds since 1900 as the 32-bit field of a reply (the era after 2036 wraps).
    private static uint NtpSeconds(DateTime utc) => (uint)((ulong)(utc - Epoch).TotalSeconds & 0xFFFFFFFF);

    /// <summary>
    /// 1970 and 2001 lie before EarliestTime, while 2100 is read correctly as 2100 and refused as
    /// too far ahead.
    /// </summary>
    [Theory]
    [InlineData(2104)]
    [InlineData(2100)]
    [InlineData(1970)]
    [InlineData(2001)]
    public void An_implausible_server_time_is_refused_and_now_stays_the_device_time(int year)
    {
        var device = new DateTime(2030, 5, 6, 7, 8, 9);
        using var responder = new SntpResponder(req => SntpResponder.Reply(req, seconds: NtpSeconds(new DateTime(year, 3, 1))));
        // The port is part of the host setting here, so the port setting is left alone.
        GameSettings.Current = new GameSettings { NtpServer = "127.0.0.1:" + responder.Port };
        NetworkClockSettings.Current = new NetworkClockSettings { SocketTimeoutMs = 250, EarliestTime = new DateTime(2026, 1, 1) };
        var time = Managers.Time;
        time.DeviceLocalNow = () => device;
        time.DeviceUtcOffset = () => TimeSpan.FromHours(2);
        time.Init();
        var clock = UnbiasedTime.Instance;
        StepWhileUpdating(clock);

        // A refused time counts as a failed try like a missing reply, so all three tries are used.
        Assert.Equal(3, responder.Requests);
        Assert.True(clock.isFailed);
        Assert.False(clock.IsConnected_Func);
        Assert.Equal(device, time.Now);
        // 2104 does not fit the wire's two eras and reads as 1968: refused all the same.
        Assert.Equal(3, LogLines.Entries.Count(e => e.Message.StartsWith("UnbiasedTime) Reply ignored: the time ", StringComparison.Ordinal)));
        Assert.DoesNotContain(LogLines.Entries, e => e.Message.Contains("Synchronised"));
    }

    [Fact]
    public void A_believable_time_from_a_host_and_port_setting_is_taken_and_each_success_is_logged_once()
    {
        var deviceUtc = new DateTime(2030, 5, 6, 7, 8, 9);
        // Seven minutes ahead of the device: near enough to be believed, yet far enough to tell
        // from device time. 07:08:09 becomes the 07:15:09 in the log line.
        var server = deviceUtc.AddMinutes(7);
        using var responder = new SntpResponder(req => SntpResponder.Reply(req, seconds: NtpSeconds(server)));
        // The spaces around the setting check that it is trimmed before parsing.
        GameSettings.Current = new GameSettings { NtpServer = " 127.0.0.1:" + responder.Port + " " };
        // The port setting says 123; the one in the host setting wins.
        NetworkClockSettings.Current = new NetworkClockSettings { SocketTimeoutMs = 250, EarliestTime = new DateTime(2026, 1, 1) };
        var time = Managers.Time;
        time.DeviceLocalNow = () => deviceUtc;
        // With no offset, Now is UTC and can be compared with the server's time directly.
        time.DeviceUtcOffset = () => TimeSpan.Zero;
        time.Init();
        var clock = UnbiasedTime.Instance;
        StepWhileUpdating(clock);

        Assert.True(clock.IsConnected_Func);
        Assert.Equal(server, time.Now, TimeSpan.FromSeconds(1));
        string line = "UnbiasedTime) Synchronised with 127.0.0.1:" + responder.Port + ": 2030-05-06 07:15:09.000 UTC";
        Assert.Equal(1, Lines(line));

        Host.RunFor(60f);
        Assert.True(Host.RunUntil(() => clock.isUpdating || responder.Requests == 2, 300));
        StepWhileUpdating(clock);
        Assert.Equal(2, responder.Requests);
        // Counted by prefix, so the second success counts whatever time its line shows.
        Assert.Equal(2, LogLines.Entries.Count(e => e.Message.StartsWith("UnbiasedTime) Synchronised with", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A port must be a whole number from 1 to 65535, and neither host nor port may be empty around
    /// the colon. Brackets are removed from an IPv6 address; a bare ::1 is taken whole as the host
    /// and gets the default port 123.
    /// </summary>
    [Theory]
    [InlineData("pool.example", true, "pool.example", 123)]
    [InlineData("127.0.0.1:1123", true, "127.0.0.1", 1123)]
    [InlineData("[::1]:5000", true, "::1", 5000)]
    [InlineData("::1", true, "::1", 123)]
    [InlineData("host:0", false, null, 0)]
    [InlineData("host:65536", false, null, 0)]
    [InlineData("host:12ab", false, null, 0)]
    [InlineData("host:", false, null, 0)]
    [InlineData(":123", false, null, 0)]
    public void The_server_setting_is_a_host_with_an_optional_port(string setting, bool ok, string host, int port)
    {
        Assert.Equal(ok, UnbiasedTime.TryParseServer(setting, 123, out string h, out int p));
        // For a refused setting only the result is checked, not the out values.
        if (!ok) return;
        Assert.Equal(host, h);
        Assert.Equal(port, p);
    }
}
