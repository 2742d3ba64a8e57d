using System.Globalization;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Pelloran.Engine.Platform;

/// <summary>
/// Facts about the machine the game runs on. Every fact can be overridden (tests);
/// <see cref="ResetOverrides"/> restores the real values. Reading a fact never throws.
/// </summary>
public static class DeviceInfo
{
    internal const string IdentifierKey = "pelloran-device-id";
    internal const string IdentifierFileName = "device-id";
    internal static readonly string[] MachineIdFiles = { "/etc/machine-id", "/var/lib/dbus/machine-id" };
    private const string DefaultGraphicsDevice = "Null Device";

    private static readonly Lazy<string> RealIdentifier = new(ReadIdentifier);
    private static readonly Lazy<string> RealModel = new(ReadModel);
    private static readonly Lazy<int> RealMemory = new(ReadMemoryMB);
    private static readonly Lazy<string> RealProcessor = new(ReadProcessor);
    private static readonly Lazy<string> RealOperatingSystem = new(ReadOperatingSystem);

    private static string? uniqueIdentifier;
    private static string? model;
    private static int? systemMemoryMB;
    private static string graphicsDeviceName = DefaultGraphicsDevice;
    private static int graphicsMemoryMB;
    private static int graphicsShaderLevel;
    private static int maxTextureSize;
    private static string? processorType;
    private static int? processorCount;
    private static string? operatingSystem;
    private static string? systemLanguage;
    private static string? platform;
    private static NetworkReachability? networkReachability;
    private static readonly object ReachabilityGate = new();
    private static NetworkReachability cachedReachability;
    private static long reachabilityCheckedAt;
    private static bool reachabilityChecked;

    /// <summary>A stable id of this machine for this game: a keyed hash of the machine id (never the id
    /// itself), 40 lower-case hex characters; without a machine id, a random id kept under the data folder.</summary>
    public static string UniqueIdentifier
    {
        get => uniqueIdentifier ?? RealIdentifier.Value;
        set => uniqueIdentifier = value;
    }

    /// <summary>The machine's product name, or "PC".</summary>
    public static string Model
    {
        get => model ?? RealModel.Value;
        set => model = value;
    }

    public static int SystemMemoryMB
    {
        get => systemMemoryMB ?? RealMemory.Value;
        set => systemMemoryMB = value;
    }

    /// <summary>The window back-end sets this and the other graphics facts once the graphics device is up; "Null Device" without one.</summary>
    public static string GraphicsDeviceName
    {
        get => graphicsDeviceName;
        set => graphicsDeviceName = string.IsNullOrEmpty(value) ? DefaultGraphicsDevice : value;
    }

    /// <summary>The graphics memory in megabytes where the driver tells it; 0 where it cannot be known (no window, or a driver that keeps it to itself).</summary>
    public static int GraphicsMemoryMB
    {
        get => graphicsMemoryMB;
        set => graphicsMemoryMB = Math.Max(0, value);
    }

    /// <summary>The shading-language level of the graphics context, as two digits: 33 for GLSL 3.30, 45 for 4.50; 0 without a context.</summary>
    public static int GraphicsShaderLevel
    {
        get => graphicsShaderLevel;
        set => graphicsShaderLevel = Math.Max(0, value);
    }

    /// <summary>The largest texture side the graphics context takes, in pixels; 0 without a context.</summary>
    public static int MaxTextureSize
    {
        get => maxTextureSize;
        set => maxTextureSize = Math.Max(0, value);
    }

    public static string ProcessorType
    {
        get => processorType ?? RealProcessor.Value;
        set => processorType = value;
    }

    public static int ProcessorCount
    {
        get => processorCount ?? Environment.ProcessorCount;
        set => processorCount = value;
    }

    /// <summary>For example "Linux 6.1 Debian 12".</summary>
    public static string OperatingSystem
    {
        get => operatingSystem ?? RealOperatingSystem.Value;
        set => operatingSystem = value;
    }

    /// <summary>The English name of the system language ("English", "French", ...), "Unknown" when none.</summary>
    public static string SystemLanguage
    {
        get => systemLanguage ?? LanguageFrom(
            Environment.GetEnvironmentVariable("LC_ALL"),
            Environment.GetEnvironmentVariable("LC_MESSAGES"),
            Environment.GetEnvironmentVariable("LANG"),
            CultureInfo.CurrentUICulture);
        set => systemLanguage = value;
    }

    public static string Platform
    {
        get => platform ?? "LinuxPlayer";
        set => platform = value;
    }

    /// <summary>On Linux: reachable over the local network when any interface other than loopback is up.</summary>
    public static NetworkReachability NetworkReachability
    {
        get => networkReachability ?? ReadReachability();
        set => networkReachability = value;
    }

    /// <summary>Drops every override, the graphics facts included.</summary>
    public static void ResetOverrides()
    {
        uniqueIdentifier = null;
        model = null;
        systemMemoryMB = null;
        graphicsDeviceName = DefaultGraphicsDevice;
        graphicsMemoryMB = 0;
        graphicsShaderLevel = 0;
        maxTextureSize = 0;
        processorType = null;
        processorCount = null;
        operatingSystem = null;
        systemLanguage = null;
        platform = null;
        networkReachability = null;
    }

    // ---------------------------------------------------------------- identifier

    /// <summary>HMAC-SHA256 of the machine id keyed with the game's own word: stable for this machine and
    /// game, and no other program can match it to the raw machine id.</summary>
    internal static string DeriveIdentifier(string machineId)
    {
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(IdentifierKey), Encoding.UTF8.GetBytes(machineId.Trim()));
        return Convert.ToHexStringLower(mac)[..40];
    }

    internal static string? ReadMachineId(IEnumerable<string> files)
    {
        foreach (var file in files)
        {
            try
            {
                if (!File.Exists(file) || new FileInfo(file).Length > 4096) continue;
                var id = File.ReadAllText(file).Trim();
                if (id.Length > 0) return id;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Try the next place.
            }
        }
        return null;
    }

    /// <summary>The random id kept in <paramref name="folder"/>, made and stored on first use. When it cannot
    /// be stored it is still returned (stable for this run).</summary>
    internal static string StoredIdentifier(string folder)
    {
        var path = Path.Combine(folder, IdentifierFileName);
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length < 256)
            {
                var stored = File.ReadAllText(path).Trim();
                if (IsIdentifier(stored)) return stored;
                Log.Warning($"The device id file {path} is damaged; making a new id.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read the device id file {path}: {e.Message}");
        }
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(20));
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(path, id + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot store the device id in {path}: {e.Message}; it will change on the next start.");
        }
        return id;
    }

    internal static bool IsIdentifier(string s) => s.Length == 40 && s.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private static string ReadIdentifier()
    {
        var machineId = ReadMachineId(MachineIdFiles);
        return machineId is not null ? DeriveIdentifier(machineId) : StoredIdentifier(DataFolder.Root);
    }

    // ---------------------------------------------------------------- hardware

    private static string ReadModel()
    {
        var name = ReadSmallFile("/sys/devices/virtual/dmi/id/product_name")?.Trim();
        return string.IsNullOrEmpty(name) ? "PC" : name;
    }

    private static int ReadMemoryMB()
    {
        var kb = ParseMemInfoKb(ReadSmallFile("/proc/meminfo"));
        if (kb > 0) return (int)(kb / 1024);
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    internal static long ParseMemInfoKb(string? meminfo)
    {
        foreach (var line in (meminfo ?? "").Split('\n'))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var number = line["MemTotal:".Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            return long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var kb) ? kb : 0;
        }
        return 0;
    }

    private static string ReadProcessor()
    {
        var name = ParseCpuModel(ReadSmallFile("/proc/cpuinfo"));
        return string.IsNullOrEmpty(name) ? RuntimeInformation.ProcessArchitecture.ToString() : name;
    }

    internal static string? ParseCpuModel(string? cpuinfo)
    {
        foreach (var line in (cpuinfo ?? "").Split('\n'))
        {
            int colon = line.IndexOf(':');
            if (colon < 0) continue;
            if (line[..colon].Trim() == "model name") return line[(colon + 1)..].Trim();
        }
        return null;
    }

    // ---------------------------------------------------------------- operating system

    private static string ReadOperatingSystem()
    {
        if (!System.OperatingSystem.IsLinux()) return RuntimeInformation.OSDescription;
        return DescribeLinux(ReadSmallFile("/proc/sys/kernel/osrelease"), ReadSmallFile("/etc/os-release") ?? ReadSmallFile("/usr/lib/os-release"));
    }

    /// <summary>"Linux 6.1 Debian 12" from the kernel release and os-release.</summary>
    internal static string DescribeLinux(string? kernelRelease, string? osRelease)
    {
        var parts = new List<string> { "Linux" };
        var kernel = (kernelRelease ?? "").Trim().Split('.', '-');
        if (kernel.Length >= 2 && kernel[0].All(char.IsDigit) && kernel[1].All(char.IsDigit) && kernel[0].Length > 0)
            parts.Add($"{kernel[0]}.{kernel[1]}");
        var fields = ParseOsRelease(osRelease);
        fields.TryGetValue("NAME", out var name);
        fields.TryGetValue("VERSION_ID", out var version);
        // "Debian GNU/Linux" after "Linux" says Linux twice.
        if (name is not null && name.EndsWith(" GNU/Linux", StringComparison.Ordinal)) name = name[..^" GNU/Linux".Length];
        if (!string.IsNullOrEmpty(name)) parts.Add(name);
        if (!string.IsNullOrEmpty(version)) parts.Add(version);
        return string.Join(" ", parts);
    }

    internal static Dictionary<string, string> ParseOsRelease(string? text)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in (text ?? "").Split('\n'))
        {
            var line = raw.Trim();
            int eq = line.IndexOf('=');
            if (line.StartsWith('#') || eq <= 0) continue;
            var value = line[(eq + 1)..].Trim();
            if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
            fields[line[..eq]] = value;
        }
        return fields;
    }

    // ---------------------------------------------------------------- language

    /// <summary>
    /// The language the player reads, by the POSIX order (LC_ALL, then LC_MESSAGES, then LANG), then the
    /// runtime's UI culture. "C" and "POSIX" name no language. "fr_FR.UTF-8" gives "French".
    /// </summary>
    internal static string LanguageFrom(string? lcAll, string? lcMessages, string? lang, CultureInfo? uiCulture)
    {
        foreach (var locale in new[] { lcAll, lcMessages, lang })
        {
            if (string.IsNullOrWhiteSpace(locale)) continue;
            // POSIX: the first variable that is set wins, even when it names no language.
            return EnglishLanguageName(LanguageCode(locale)) ?? "Unknown";
        }
        if (uiCulture is null || uiCulture.Equals(CultureInfo.InvariantCulture)) return "Unknown";
        return EnglishLanguageName(uiCulture.TwoLetterISOLanguageName) ?? "Unknown";
    }

    // "pt_BR.UTF-8@euro" -> "pt"; "C", "POSIX" and "C.UTF-8" -> null.
    internal static string? LanguageCode(string locale)
    {
        var code = locale.Trim();
        int cut = code.IndexOfAny(new[] { '_', '-', '.', '@' });
        if (cut >= 0) code = code[..cut];
        if (code is "C" or "POSIX") return null;
        if (code.Length is < 2 or > 3 || !code.All(char.IsAsciiLetter)) return null;
        return code.ToLowerInvariant();
    }

    private static string? EnglishLanguageName(string? code)
    {
        if (string.IsNullOrEmpty(code) || code == "iv") return null;
        try
        {
            var culture = CultureInfo.GetCultureInfo(code, predefinedOnly: true);
            var name = culture.EnglishName;
            // Neutral cultures are plain ("Norwegian Bokmål"), but cut any region part to be safe.
            int paren = name.IndexOf(" (", StringComparison.Ordinal);
            if (paren > 0) name = name[..paren];
            if (name.Length == 0 || name.Equals(code, StringComparison.OrdinalIgnoreCase) || name.StartsWith("Unknown", StringComparison.Ordinal))
                return null;
            return name;
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }

    // ---------------------------------------------------------------- network

    private static NetworkReachability ReadReachability()
    {
        // Listing the interfaces costs a few file reads; a game may ask every frame.
        long now = Environment.TickCount64;
        lock (ReachabilityGate)
        {
            if (reachabilityChecked && now - reachabilityCheckedAt < 2000) return cachedReachability;
            bool live;
            try
            {
                live = HasLiveInterface(NetworkInterface.GetAllNetworkInterfaces());
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
            {
                live = false;
            }
            cachedReachability = live ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            reachabilityCheckedAt = now;
            reachabilityChecked = true;
            return cachedReachability;
        }
    }

    internal static bool HasLiveInterface(IEnumerable<NetworkInterface> interfaces)
    {
        try
        {
            foreach (var nic in interfaces)
            {
                if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                if (nic.OperationalStatus == OperationalStatus.Up) return true;
                // Tunnels and some virtual cards report "unknown" while carrying traffic: count them when
                // they hold a routable address.
                if (nic.OperationalStatus == OperationalStatus.Unknown && HasRoutableAddress(nic)) return true;
            }
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException or UnauthorizedAccessException)
        {
            // No way to tell: say not reachable, as the game then simply stays offline.
        }
        return false;
    }

    private static bool HasRoutableAddress(NetworkInterface nic) =>
        nic.GetIPProperties().UnicastAddresses.Any(a =>
            !System.Net.IPAddress.IsLoopback(a.Address)
            && !(a.Address.AddressFamily == AddressFamily.InterNetworkV6 && a.Address.IsIPv6LinkLocal));

    private static string? ReadSmallFile(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            // /proc files report a length of 0, so read through a bounded reader rather than trust the length.
            using var reader = new StreamReader(path);
            var buffer = new char[1 << 20];
            int total = 0, read;
            while (total < buffer.Length && (read = reader.Read(buffer, total, buffer.Length - total)) > 0) total += read;
            return new string(buffer, 0, total);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
