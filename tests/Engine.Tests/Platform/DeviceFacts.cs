/*
 * Checks the facts DeviceInfo reports about the machine. Its parsing and deriving methods take
 * text, file lists or a culture as arguments and are tested with fixed samples; the properties
 * read the real machine, so several of their checks ask only for plausible values. Properties can
 * also be assigned, and the assigned value stays until ResetOverrides, which is why Dispose calls
 * it after each test. An identifier comes either from a hash of the machine id or from a random id
 * kept in a file, and both ways must give 40 lowercase hex characters.
 */
using System.Globalization;
using System.Net.NetworkInformation;
using Pelloran.Engine.Platform;

namespace Pelloran.Engine.Tests.Platform;

/// <summary>Device facts are real by default, overridable for tests, and the device id never gives the
/// machine id away.</summary>
public sealed class DeviceFacts : IDisposable
{
    private readonly TempFolder folder = new("device");

    public void Dispose()
    {
        DeviceInfo.ResetOverrides();
        folder.Dispose();
    }

    /// <summary>
    /// In the pattern, "and" binds tighter than "or", so it reads as two ranges, 0 to 9 or a to f.
    /// Uppercase digits fail.
    /// </summary>
    private static bool IsHex40(string id) => id.Length == 40 && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    [Fact]
    public void The_unique_identifier_is_stable_40_hex_characters_and_not_the_machine_id()
    {
        var id = DeviceInfo.UniqueIdentifier;
        Assert.True(IsHex40(id), id);
        Assert.Equal(id, DeviceInfo.UniqueIdentifier);
        // A machine without a usable id file gives null. The comparison is then skipped, and only
        // format and stability are checked.
        var machineId = DeviceInfo.ReadMachineId(DeviceInfo.MachineIdFiles);
        if (machineId is not null)
        {
            Assert.Equal(DeviceInfo.DeriveIdentifier(machineId), id);
            Assert.DoesNotContain(machineId, id);
            // The check runs in both directions: the machine id must not appear in the identifier,
            // nor the identifier's first 16 characters in the machine id.
            Assert.DoesNotContain(id[..16], machineId);
        }
    }

    [Fact]
    public void The_identifier_is_a_keyed_hash_of_the_machine_id()
    {
        const string machineId = "3d1219c7c4c5404aaa1f6d2a48adfda4";
        var id = DeviceInfo.DeriveIdentifier(machineId);
        Assert.True(IsHex40(id));
        // The id files end with a line break, so surrounding white space must not reach the hash;
        // otherwise the same machine could get two identifiers.
        Assert.Equal(id, DeviceInfo.DeriveIdentifier(machineId + "\n"));
        // This id differs from the first only in its last digit, 5 instead of 4.
        Assert.NotEqual(id, DeviceInfo.DeriveIdentifier("3d1219c7c4c5404aaa1f6d2a48adfda5"));
        // An identifier made by padding the 32-character machine id to 40 would share these first
        // 32 characters.
        Assert.NotEqual(machineId[..32], id[..32]);
        // Not a plain hash anyone could compute from the machine id.
        var plain = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(machineId)));
        // SHA-256 gives 64 hex characters, so the text is cut to the identifier's 40 before
        // comparing.
        Assert.NotEqual(plain[..40], id);
    }

    [Fact]
    public void The_machine_id_is_read_from_the_first_file_that_has_one()
    {
        var empty = folder.File("empty");
        File.WriteAllText(empty, "  \n");
        var good = folder.File("machine-id");
        File.WriteAllText(good, "abc123\n");
        // A missing file and one with only white space are both passed over without an error, and
        // the line break after abc123 is trimmed. With no usable file left the result is null, not
        // an empty string.
        Assert.Equal("abc123", DeviceInfo.ReadMachineId(new[] { folder.File("missing"), empty, good }));
        Assert.Null(DeviceInfo.ReadMachineId(new[] { folder.File("missing"), empty }));
    }

    [Fact]
    public void Without_a_machine_id_a_random_id_is_stored_and_stays()
    {
        // The first call creates the file and the second has to read it back, since a newly drawn
        // random id would differ.
        var first = DeviceInfo.StoredIdentifier(folder.Path);
        Assert.True(IsHex40(first));
        Assert.Equal(first, DeviceInfo.StoredIdentifier(folder.Path));
        Assert.Equal(first, File.ReadAllText(folder.File(DeviceInfo.IdentifierFileName)).Trim());

        // A damaged id file is replaced, with a warning.
        File.WriteAllText(folder.File(DeviceInfo.IdentifierFileName), "not an id");
        // Opened only now, so that the single line expected below is the warning for the damaged
        // file.
        using var capture = Log.Capture();
        var second = DeviceInfo.StoredIdentifier(folder.Path);
        Assert.True(IsHex40(second));
        Assert.NotEqual(first, second);
        Assert.Single(capture.Lines);
        // The replacement was stored as well; without that, each call would give another id.
        Assert.Equal(second, DeviceInfo.StoredIdentifier(folder.Path));
    }

    [Theory]
    [InlineData("en_US.UTF-8", "English")]
    [InlineData("en_GB", "English")]
    [InlineData("fr_FR.UTF-8", "French")]
    [InlineData("fr_CA.utf8", "French")]
    [InlineData("de_DE@euro", "German")]
    [InlineData("it_IT.UTF-8", "Italian")]
    [InlineData("pt_BR.UTF-8", "Portuguese")]
    [InlineData("pt_PT", "Portuguese")]
    [InlineData("es_ES.UTF-8", "Spanish")]
    [InlineData("es_MX", "Spanish")]
    [InlineData("ru_RU.UTF-8", "Russian")]
    [InlineData("ja_JP.UTF-8", "Japanese")]
    [InlineData("zh_CN.UTF-8", "Chinese")]
    [InlineData("zh_TW.Big5", "Chinese")]
    [InlineData("ko_KR.EUC-KR", "Korean")]
    [InlineData("ar_EG.UTF-8", "Arabic")]
    [InlineData("hi_IN", "Hindi")]
    [InlineData("nl_NL.UTF-8", "Dutch")]
    [InlineData("tr", "Turkish")]
    [InlineData("C", "Unknown")]
    [InlineData("C.UTF-8", "Unknown")]
    [InlineData("POSIX", "Unknown")]
    [InlineData("xx_YY.UTF-8", "Unknown")]
    [InlineData("12_34", "Unknown")]
    [InlineData("../../etc", "Unknown")]
    public void The_system_language_is_the_english_name_of_the_locale(string lang, string expected)
    {
        // The locale is passed as the last of three settings, with the other two unset, and the
        // invariant culture offers no language to fall back on. The language part alone decides:
        // de_DE@euro gives German and pt_BR and pt_PT both give Portuguese, while C or xx gives
        // Unknown.
        Assert.Equal(expected, DeviceInfo.LanguageFrom(null, null, lang, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Lc_all_wins_over_lc_messages_over_lang_and_the_culture_comes_last()
    {
        Assert.Equal("German", DeviceInfo.LanguageFrom("de_DE.UTF-8", "fr_FR", "ja_JP", CultureInfo.InvariantCulture));
        // An empty setting counts as unset, so the next one decides.
        Assert.Equal("French", DeviceInfo.LanguageFrom("", "fr_FR", "ja_JP", CultureInfo.InvariantCulture));
        // The Korean culture is there to be ignored, as a usable setting comes before it. The next
        // line removes the settings, and only then does it count.
        Assert.Equal("Japanese", DeviceInfo.LanguageFrom(null, null, "ja_JP", CultureInfo.GetCultureInfo("ko-KR")));
        Assert.Equal("Korean", DeviceInfo.LanguageFrom(null, null, null, CultureInfo.GetCultureInfo("ko-KR")));
        Assert.Equal("Unknown", DeviceInfo.LanguageFrom(null, null, null, CultureInfo.InvariantCulture));
        Assert.Equal("Unknown", DeviceInfo.LanguageFrom(null, null, null, null));
    }

    [Fact]
    public void The_operating_system_names_kernel_and_distribution()
    {
        const string debian = "PRETTY_NAME=\"Debian GNU/Linux 12 (bookworm)\"\nNAME=\"Debian GNU/Linux\"\nVERSION_ID=\"12\"\nID=debian\n";
        // The kernel version keeps its first two parts, 6.1 from 6.1.0-18-amd64, and Debian
        // GNU/Linux is shortened to Debian.
        Assert.Equal("Linux 6.1 Debian 12", DeviceInfo.DescribeLinux("6.1.0-18-amd64\n", debian));
        // Values in the release text may be bare or in single quotes as well as in double quotes,
        // and the quotes must not show in the result.
        Assert.Equal("Linux 5.15 Ubuntu 22.04", DeviceInfo.DescribeLinux("5.15.0-91-generic", "NAME=Ubuntu\nVERSION_ID='22.04'\n"));
        // With neither text available the bare system name is left, and nothing throws.
        Assert.Equal("Linux", DeviceInfo.DescribeLinux(null, null));
        Assert.StartsWith("Linux", DeviceInfo.OperatingSystem);
    }

    [Fact]
    public void Hardware_facts_are_read_from_the_system_files()
    {
        // The number comes from the MemTotal line, in kilobytes, so the 1 kB of MemFree plays no
        // part. Text without that line gives 0.
        Assert.Equal(24678072, DeviceInfo.ParseMemInfoKb("MemTotal:       24678072 kB\nMemFree: 1 kB\n"));
        Assert.Equal(0, DeviceInfo.ParseMemInfoKb("garbage"));
        Assert.Equal("AMD EPYC 7B13", DeviceInfo.ParseCpuModel("processor\t: 0\nvendor_id\t: AuthenticAMD\nmodel name\t: AMD EPYC 7B13\n"));
        // A missing model name gives null, where the memory parser gives 0.
        Assert.Null(DeviceInfo.ParseCpuModel("processor : 0\n"));

        Assert.True(DeviceInfo.SystemMemoryMB > 0);
        Assert.True(DeviceInfo.ProcessorCount > 0);
        Assert.NotEqual("", DeviceInfo.ProcessorType);
        Assert.NotEqual("", DeviceInfo.Model);
        // This value and the graphics device name are compared exactly, because their defaults are
        // the same wherever the tests run.
        Assert.Equal("LinuxPlayer", DeviceInfo.Platform);
        Assert.Equal("Null Device", DeviceInfo.GraphicsDeviceName);
        Assert.True(Enum.IsDefined(DeviceInfo.NetworkReachability));
        Assert.NotEqual("", DeviceInfo.SystemLanguage);
    }

    [Fact]
    public void Overrides_replace_the_facts_until_reset()
    {
        // Model and identifier are read before anything is assigned, so the reset can be checked
        // against the real values.
        var realModel = DeviceInfo.Model;
        var realId = DeviceInfo.UniqueIdentifier;
        DeviceInfo.Model = "Test Box";
        DeviceInfo.UniqueIdentifier = "fixed";
        DeviceInfo.SystemLanguage = "Arabic";
        DeviceInfo.SystemMemoryMB = 512;
        DeviceInfo.ProcessorCount = 2;
        DeviceInfo.GraphicsDeviceName = "llvmpipe";
        DeviceInfo.NetworkReachability = NetworkReachability.NotReachable;
        Assert.Equal("Test Box", DeviceInfo.Model);
        Assert.Equal("fixed", DeviceInfo.UniqueIdentifier);
        Assert.Equal("Arabic", DeviceInfo.SystemLanguage);
        Assert.Equal(512, DeviceInfo.SystemMemoryMB);
        Assert.Equal(2, DeviceInfo.ProcessorCount);
        Assert.Equal("llvmpipe", DeviceInfo.GraphicsDeviceName);
        Assert.Equal(NetworkReachability.NotReachable, DeviceInfo.NetworkReachability);

        DeviceInfo.ResetOverrides();
        Assert.Equal(realModel, DeviceInfo.Model);
        Assert.Equal(realId, DeviceInfo.UniqueIdentifier);
        Assert.Equal("Null Device", DeviceInfo.GraphicsDeviceName);
        Assert.Equal(Environment.ProcessorCount, DeviceInfo.ProcessorCount);
    }

    [Fact]
    public void The_network_is_reachable_when_an_interface_other_than_loopback_is_up()
    {
        // A loopback interface that is up must not count, nor an Ethernet one that is down. The
        // answer turns true only when the wireless interface, up and not loopback, joins the list.
        var loopbackUp = new FakeInterface(NetworkInterfaceType.Loopback, OperationalStatus.Up);
        var ethernetDown = new FakeInterface(NetworkInterfaceType.Ethernet, OperationalStatus.Down);
        var wirelessUp = new FakeInterface(NetworkInterfaceType.Wireless80211, OperationalStatus.Up);
        Assert.False(DeviceInfo.HasLiveInterface(Array.Empty<NetworkInterface>()));
        Assert.False(DeviceInfo.HasLiveInterface(new[] { loopbackUp, ethernetDown }));
        Assert.True(DeviceInfo.HasLiveInterface(new[] { loopbackUp, ethernetDown, wirelessUp }));

        // And the fact itself follows this machine's interfaces from the first read on.
        var expected = DeviceInfo.HasLiveInterface(NetworkInterface.GetAllNetworkInterfaces())
            ? NetworkReachability.ReachableViaLocalAreaNetwork
            : NetworkReachability.NotReachable;
        Assert.Equal(expected, DeviceInfo.NetworkReachability);
        // The repeated read must agree with the first, whether the value is kept or worked out
        // again.
        Assert.Equal(expected, DeviceInfo.NetworkReachability);
    }

    /// <summary>
    /// Gives an interface of a chosen type and state, which a test can't arrange on real hardware.
    /// Members not overridden here throw in the base class, so HasLiveInterface has to decide from
    /// these alone.
    /// </summary>
    private sealed class FakeInterface(NetworkInterfaceType type, OperationalStatus status) : NetworkInterface
    {
        public override NetworkInterfaceType NetworkInterfaceType => type;

        public override OperationalStatus OperationalStatus => status;

        public override string Name => $"{type}-{status}";
    }
}
