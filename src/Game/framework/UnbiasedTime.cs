#nullable enable

using System.Buffers.Binary;
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Engine.Diagnostics;
using Engine.Host;
using Engine.Routines;
using Engine.SceneGraph;
using Engine.Timing;
using Game.Vocabulary;

namespace Game.Framework;

// Port and time-outs of the network clock. The host name is GameSettings.NtpServer.
public sealed class NetworkClockSettings
{
    public static NetworkClockSettings Current { get; set; } = new();

    public int Port { get; set; } = 123;
    // Send and receive time-out of one try's socket.
    public int SocketTimeoutMs { get; set; } = 3000;
    // The longest the main thread waits for one try, in seconds of unscaled time.
    public float TryTimeoutSeconds { get; set; } = 5f;

    // A server time before this (UTC) cannot be true: by default the day the build was made.
    public DateTime EarliestTime { get; set; } = AppVersion.BuildDate;

    // A server time further than this from a believable device clock is not taken either.
    public TimeSpan MaxDeviceDifference { get; set; } = TimeSpan.FromDays(400);
}

// A clock the device's owner cannot set: asks a time server for UTC over SNTP and carries the answer
// forward by the game's running time. Synchronises at start, 64 s after the last success (or after the
// last failure), and when the app regains focus; a synchronisation makes up to three tries. Each try
// runs on a worker thread with its own socket; the main thread only polls it and takes its result.
// With no server configured the clock never synchronises and sends nothing.
public sealed class UnbiasedTime : Behaviour
{
    public const string ObjectName = "TimeSystem_Manager";
    private const int PacketSize = 48;
    private static readonly DateTime Epoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private static UnbiasedTime? instance;

    static UnbiasedTime()
    {
        EngineHost.Resetting += () => instance = null;
    }

    // The resolved server address, kept between tries; written on the main thread only.
    private IPEndPoint? ipEndPoint;
    private bool hasIp;
    private string _resolvedHost = null!;
    private int _resolvedPort;

    public ulong refreshInterval { get; private set; } = 64;
    public int maxRetry { get; private set; } = 3;
    public int trycount { get; private set; }
    public ulong lastUpdatedGameTime { get; private set; }
    public ulong lastNetworkTime { get; private set; }
    public bool isUpdating { get; private set; }
    public bool isFailed { get; private set; }

    private bool _hasSynchronised;
    private ulong _lastFailedGameTime;
    private GetNetworkTime? _currentTry;
    private Routine? _requestRoutine;

    public static string ntpServer => GameSettings.Current?.NtpServer?.Trim() ?? "";

    // The device's clock in UTC; TimeManager points it at its own device clock.
    public static Func<DateTime> DeviceUtcNow { get; set; } = () => DateTime.UtcNow;

    private static string s_badSetting = null!;

    // "host" (the port from NetworkClockSettings) or "host:port"; "[address]:port" for IPv6 text.
    // False for a port that is not a number from 1 to 65535, or an empty host.
    public static bool TryParseServer(string setting, int defaultPort, out string host, out int port)
    {
        host = (setting ?? "").Trim();
        port = defaultPort;
        if (host.Length == 0) return false;
        string? portText = null;
        if (host.StartsWith('['))
        {
            int close = host.IndexOf(']');
            if (close < 0) return false;
            if (close + 1 < host.Length)
            {
                if (host[close + 1] != ':') return false;
                portText = host[(close + 2)..];
            }
            host = host[1..close];
        }
        else
        {
            int colon = host.IndexOf(':');
            if (colon >= 0)
            {
                if (host.IndexOf(':', colon + 1) >= 0) return host.Length > 0; // a bare IPv6 address
                portText = host[(colon + 1)..];
                host = host[..colon];
            }
        }
        if (portText != null &&
            (!int.TryParse(portText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) ||
             port < 1 || port > 65535))
            return false;
        return host.Length > 0;
    }

    // Why a server time cannot be true, or null when it is believable. The build's date bounds it from
    // below; the device clock, when it is itself believable, bounds it within a generous window.
    public static string? CheckPlausible(DateTime serverUtc, DateTime deviceUtc, NetworkClockSettings settings)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        if (serverUtc < settings.EarliestTime)
            return string.Create(c, $"the time {serverUtc:yyyy-MM-dd HH:mm:ss} UTC is before this build was made");
        if (deviceUtc >= settings.EarliestTime && (serverUtc - deviceUtc).Duration() > settings.MaxDeviceDifference)
            return string.Create(c, $"the time {serverUtc:yyyy-MM-dd HH:mm:ss} UTC is more than {settings.MaxDeviceDifference.TotalDays:0} days ") +
                   string.Create(c, $"from the device clock ({deviceUtc:yyyy-MM-dd HH:mm:ss} UTC)");
        return null;
    }

    public static UnbiasedTime? Instance
    {
        get
        {
            if (!IsAlive(instance!)) Init();
            return instance;
        }
    }

    // Creates the clock on its own object, kept across scene loads, and starts the first
    // synchronisation. A live clock is reused.
    public static UnbiasedTime? Init()
    {
        if (IsAlive(instance!)) return instance;
        var go = new SceneObject(ObjectName);
        SceneObject.KeepAcrossScenes(go);
        var clock = go.AddComponent<UnbiasedTime>();
        clock.trycount = 0;
        instance = clock;
        clock.GetTime();
        return clock;
    }

    // Game time in milliseconds: the host's monotonic running time, unaffected by the device clock,
    // by frame clamping and by the time scale.
    public static ulong GameTimeMs => (ulong)Math.Max(0, Time.RealtimeSinceStartup * 1000.0);

    // UTC: the last synchronised server time plus the game time passed since. In the year 1900 before
    // the first success.
    public DateTime dateTime
    {
        get
        {
            ulong time = lastNetworkTime - lastUpdatedGameTime + GameTimeMs;
            return Epoch.AddTicks((long)(time * TimeSpan.TicksPerMillisecond));
        }
    }

    public ulong timeSinceLastUpdate => GameTimeMs - lastUpdatedGameTime;

    // Whether a synchronisation has ever succeeded.
    public bool IsConnected_Func => _hasSynchronised;

    public void Initialize()
    {
        trycount = 0;
        GetTime();
    }

    public void GetTime()
    {
        if (isUpdating) return;
        if (ntpServer.Length == 0) return;
        if (!TryParseServer(ntpServer, NetworkClockSettings.Current.Port, out _, out _))
        {
            if (s_badSetting != ntpServer)
                Log.Warning($"UnbiasedTime) The time server \"{TextSafety.Escape(ntpServer)}\" is not \"host\" or \"host:port\"; the device clock is used.");
            s_badSetting = ntpServer;
            return;
        }
        if (!IsActiveAndEnabled) return;
        isUpdating = true;
        _requestRoutine = StartRoutine(RequestTime());
        if (_requestRoutine == null) isUpdating = false;
    }

    // Gives up the running try and forgets the server's address.
    public void Disconnect()
    {
        _currentTry?.Cancel();
        ipEndPoint = null;
        hasIp = false;
    }

    public override void OnUpdate()
    {
        if (isUpdating) return;
        ulong since = GameTimeMs - (isFailed ? _lastFailedGameTime : lastUpdatedGameTime);
        if (since > refreshInterval * 1000)
            GetTime();
    }

    public override void OnApplicationFocus(bool focused)
    {
        if (!focused) return;
        // The owner may have changed the time zone meanwhile; the local offset is cached otherwise.
        TimeZoneInfo.ClearCachedData();
        trycount = 0;
        GetTime();
    }

    // Deactivation stops the routine; a try left running would keep the clock updating for ever.
    public override void OnDisable()
    {
        _currentTry?.Cancel();
        _currentTry = null;
        if (isUpdating)
        {
            StopRoutine(_requestRoutine!);
            isUpdating = false;
        }
    }

    private IEnumerator RequestTime()
    {
        while (true)
        {
            var wait = new GetNetworkTime(this, NetworkClockSettings.Current.TryTimeoutSeconds);
            _currentTry = wait;
            yield return wait;
            _currentTry = null;
            trycount++;
            TakeAddress(wait);

            string? implausible = wait.isSuccess
                ? CheckPlausible(Epoch.AddTicks((long)(wait.time * TimeSpan.TicksPerMillisecond)), DeviceUtcNow(),
                    NetworkClockSettings.Current)
                : null;
            if (implausible != null) Log.Info("UnbiasedTime) Reply ignored: " + implausible);
            if (wait.isSuccess && implausible == null)
            {
                Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"UnbiasedTime) Synchronised with {wait.Host}:{wait.Port}: {Epoch.AddTicks((long)(wait.time * TimeSpan.TicksPerMillisecond)):yyyy-MM-dd HH:mm:ss.fff} UTC"));
                lastNetworkTime = wait.time;
                lastUpdatedGameTime = GameTimeMs;
                _hasSynchronised = true;
                isFailed = false;
                isUpdating = false;
                yield break;
            }
            if (trycount < maxRetry)
            {
                Log.Info("UnbiasedTime) Retrying to get server time");
                continue;
            }
            Log.Info("UnbiasedTime) Failed to get server time");
            isFailed = true;
            _lastFailedGameTime = GameTimeMs;
            isUpdating = false;
            yield break;
        }
    }

    // The worker hands back the address it resolved; the clock keeps it for the next tries.
    private void TakeAddress(GetNetworkTime wait)
    {
        var outcome = wait.Outcome;
        if (outcome == null) return;
        if (outcome.ForgetAddress)
        {
            ipEndPoint = null;
            hasIp = false;
        }
        if (outcome.Resolved != null)
        {
            ipEndPoint = outcome.Resolved;
            hasIp = true;
            _resolvedHost = wait.Host;
            _resolvedPort = wait.Port;
        }
    }

    private IPEndPoint? CachedAddressFor(string host, int port) =>
        hasIp && ipEndPoint != null && _resolvedHost == host && _resolvedPort == port ? ipEndPoint : null;

    // The transmit time of a reply in milliseconds since 1900-01-01 00:00:00 UTC. Seconds with the top
    // bit clear belong to the era that begins in 2036.
    public static ulong TransmitTimeToMilliseconds(uint seconds, uint fraction)
    {
        ulong s = seconds;
        if ((seconds & 0x80000000u) == 0) s += 1UL << 32;
        return s * 1000UL + (((ulong)fraction * 1000UL) >> 32);
    }

    // Why a reply is not taken, or null when it is good.
    public static string? CheckReply(ReadOnlySpan<byte> reply, ReadOnlySpan<byte> sentTransmit)
    {
        if (reply.Length != PacketSize) return "length " + reply.Length;
        int leap = reply[0] >> 6;
        int mode = reply[0] & 0x7;
        int stratum = reply[1];
        if (mode != 4) return "mode " + mode;
        if (leap == 3) return "unsynchronised server";
        if (stratum < 1 || stratum > 15) return "stratum " + stratum;
        if (!reply.Slice(24, 8).SequenceEqual(sentTransmit)) return "originate time does not match";
        if (BinaryPrimitives.ReadUInt64BigEndian(reply.Slice(40, 8)) == 0) return "no transmit time";
        return null;
    }

    // ---- one try ----

    public sealed class TryOutcome
    {
        public ulong Time;
        public IPEndPoint Resolved = null!;
        public bool ForgetAddress;
    }

    // The wait of one try: the exchange runs on a worker thread with its own socket.
    public sealed class GetNetworkTime : ThreatedJob<TryOutcome>
    {
        public GetNetworkTime(UnbiasedTime clock, float abortTime)
            : this(ServerHost, ServerPort, NetworkClockSettings.Current.SocketTimeoutMs,
                (clock?.CachedAddressFor(ServerHost, ServerPort))!, abortTime)
        { }

        private static string ServerHost => TryParseServer(ntpServer, NetworkClockSettings.Current.Port, out string h, out _) ? h : ntpServer;
        private static int ServerPort => TryParseServer(ntpServer, NetworkClockSettings.Current.Port, out _, out int p) ? p : NetworkClockSettings.Current.Port;

        private GetNetworkTime(string host, int port, int socketTimeoutMs, IPEndPoint cached, float abortTime)
            : base(token => Exchange(host, port, socketTimeoutMs, cached, token), abortTime)
        {
            Host = host;
            Port = port;
        }

        public string Host { get; }
        public int Port { get; }
        public ulong time => isSuccess && result != null ? result.Time : 0;
        // What the worker found out, also when the try failed; null when it did not end in time.
        public TryOutcome? Outcome => result;
    }

    private static void Info(string message) => MainThread.Post(() => Log.Info(message));

    // Runs on the worker: resolve the host when no address is known, connect a fresh socket, send the
    // one-byte probe, then the 48-byte client request, and take one checked 48-byte reply.
    private static (bool, TryOutcome) Exchange(string host, int port, int socketTimeoutMs, IPEndPoint cached,
        CancellationToken cancel)
    {
        var outcome = new TryOutcome();
        IPEndPoint? endPoint = cached;
        bool fromCache = cached != null;
        while (true)
        {
            if (endPoint == null)
            {
                Info("UnbiasedTime) Requesting IP");
                endPoint = Resolve(host, port, cancel);
                if (endPoint == null)
                {
                    outcome.ForgetAddress = true;
                    return (false, outcome);
                }
                outcome.Resolved = endPoint;
            }

            Info("UnbiasedTime) Connecting");
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            using var closeOnCancel = cancel.Register(static s => ((Socket?)s!).Dispose(), socket);
            try
            {
                socket.SendTimeout = socketTimeoutMs;
                socket.ReceiveTimeout = socketTimeoutMs;
                socket.Connect(endPoint);
                socket.Send(new byte[] { 0x00 });
            }
            catch (SocketException)
            {
                if (fromCache)
                {
                    Info("UnbiasedTime) Reconnecting");
                    fromCache = false;
                    endPoint = null;
                    outcome.ForgetAddress = true;
                    continue;
                }
                return (false, outcome);
            }
            catch (ObjectDisposedException)
            {
                return (false, outcome);
            }

            try
            {
                var request = new byte[PacketSize];
                request[0] = 0x1B; // leap 0, version 3, mode 3 (client)
                // A random transmit stamp that the server must echo as the originate stamp.
                RandomNumberGenerator.Fill(request.AsSpan(40, 8));
                var sentTransmit = request.AsSpan(40, 8).ToArray();
                socket.Send(request);

                var reply = new byte[PacketSize];
                int received = socket.Receive(reply);
                string? problem = CheckReply(reply.AsSpan(0, received), sentTransmit);
                if (problem != null)
                {
                    Info("UnbiasedTime) Reply ignored: " + problem);
                    return (false, outcome);
                }
                uint seconds = BinaryPrimitives.ReadUInt32BigEndian(reply.AsSpan(40, 4));
                uint fraction = BinaryPrimitives.ReadUInt32BigEndian(reply.AsSpan(44, 4));
                outcome.Time = TransmitTimeToMilliseconds(seconds, fraction);
                return (true, outcome);
            }
            catch (SocketException e)
            {
                Info("UnbiasedTime) No reply: " + e.SocketErrorCode);
                return (false, outcome);
            }
            catch (ObjectDisposedException)
            {
                return (false, outcome);
            }
        }
    }

    private static IPEndPoint? Resolve(string host, int port, CancellationToken cancel)
    {
        try
        {
            var addresses = Dns.GetHostAddressesAsync(host, AddressFamily.InterNetwork, cancel).GetAwaiter().GetResult();
            if (addresses.Length == 0)
            {
                Info("UnbiasedTime) No address for " + host);
                return null;
            }
            return new IPEndPoint(addresses[0], port);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or OperationCanceledException)
        {
            Info("UnbiasedTime) Name lookup failed: " + e.Message);
            return null;
        }
    }
}
