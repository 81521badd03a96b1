/*
 * Tests how VConfig turns KEY=value text into settings. The constructor sets defaults from the
 * platform and the stored preferences; AttachConfigs then splits a text into lines and passes keys
 * and values to OnGetOneConfig, with a flag telling whether the text came from the CDN. Texts are
 * attached in order, so a later one overrides an earlier one, except for keys that ignore the
 * remote file. Bad input must never stop the parsing: depending on the key it is clamped, replaced
 * by a fallback or refused, and the tests count the logged warnings to tell these cases apart.
 */
using Bounce.Engine.Core;

namespace Zentrik.Tests.Core;

public sealed class ConfigTests : FrameworkTest
{
    /// <summary>
    /// A fixed package folder and system language make the expected paths and the language fallback
    /// independent of the machine running the tests.
    /// </summary>
    public ConfigTests() : base(new PlatformInfo { PackagePath = "/pkg", Language = SystemLanguage.German }) { }

    [Fact]
    public void Defaults_and_paths_follow_the_package_folder()
    {
        var c = new VConfig();
        Assert.Equal("/pkg/config.ini", c.local_config_file_path);
        Assert.Equal("/pkg/android/", c.pack_asset_root_path);
        Assert.Equal(EUpdateMode.Wifi, c.assets_update_mode);
        Assert.Equal(20, c.www_max_num);
        Assert.True(c.show_log);
        Assert.False(c.show_gui);
        Assert.False(c.clean_cache);
        Assert.Equal(1f, c.time_scale);
        // No language is stored in the preferences yet, so the platform's language is used.
        Assert.Equal(SystemLanguage.German, c.currentLanguage);
        // No CDN, no CDN root: a bare "/android/" would name a folder at the filesystem's root.
        Assert.Equal("", c.server_asset_root_path);
        Assert.Equal("", c.server_config_file_path);
        Assert.False(c.canGetServerAssets);
        Assert.Equal(43, c.systemLanguage2StringDict.Count);
        Assert.Equal("chinesesimplified", c.systemLanguage2StringDict[SystemLanguage.ChineseSimplified]);
        Assert.True(Log.Contains("本机config.ini文件地址:/pkg/config.ini", LogLevel.Info));
    }

    [Fact]
    public void A_huge_configuration_file_is_read_whole_but_only_its_first_lines_are_logged_each_cut_short()
    {
        var c = new VConfig();
        // The constructor has already logged some lines; only those added after this point are
        // examined.
        int before = Log.Captured.Count;
        var text = new System.Text.StringBuilder();
        // This gives 20,000 lines, and the one appended below makes 20,001. With 19,901 reported
        // as left out, 100 are logged, plus the closing summary line.
        for (int i = 0; i < 20_000; i++) text.Append("KEY").Append(i).Append('=').Append(new string('v', 5000)).Append('\n');
        text.Append("WWW_SYNC_NUM=33");
        c.AttachConfigs(text.ToString(), false);

        // The last line still applies.
        Assert.Equal(33, c.www_max_num);
        var lines = Log.Captured.Skip(before).ToArray();
        Assert.Equal(VConfig.logged_lines_max + 1, lines.Length);
        Assert.All(lines, l => Assert.True(l.Message.Length < 400, l.Message.Length.ToString()));
        Assert.Contains("19901 more lines", lines[^1].Message);
    }

    [Theory]
    [InlineData("http://cdn.example/game", "http://cdn.example/game/android/")]
    [InlineData("http://cdn.example/game/", "http://cdn.example/game/android/")]
    public void A_CDN_value_gets_one_trailing_slash_and_the_CDN_config_file_lies_under_its_asset_root(string cdn, string root)
    {
        var c = new VConfig();
        c.AttachConfigs("CDN=" + cdn, false);
        Assert.Equal(root, c.server_asset_root_path);
        Assert.Equal(root + "config.ini", c.server_config_file_path);
    }

    /// <summary>
    /// Keys match in any case and spaces around key and value are ignored. Numbers are clamped, so
    /// 5 becomes 10 and 500 becomes 100, and text that is no number also ends at 10. An empty value
    /// is different: it leaves the default of 20 in place.
    /// </summary>
    [Theory]
    [InlineData("WWW_SYNC_NUM=5", 10)]
    [InlineData("WWW_SYNC_NUM=500", 100)]
    [InlineData("WWW_SYNC_NUM=lots", 10)]
    [InlineData("WWW_SYNC_NUM=42", 42)]
    [InlineData("www_sync_num = 30", 30)]
    [InlineData("WWW_SYNC_NUM=", 20)]
    public void Download_count_is_clamped_to_10_100_and_junk_gives_10(string line, int expected)
    {
        var c = new VConfig();
        c.AttachConfigs(line, false);
        Assert.Equal(expected, c.www_max_num);
    }

    [Theory]
    [InlineData("SHOW_GUI=true", true)]
    [InlineData("SHOW_GUI=TRUE", true)]
    [InlineData("SHOW_GUI=yes", false)]
    [InlineData("SHOW_GUI=1", false)]
    public void Switches_accept_true_and_false_in_any_case_and_anything_else_is_false(string line, bool expected)
    {
        // Starting from the opposite value proves that the line really assigned the switch, also
        // where junk is expected to turn it off.
        var c = new VConfig { show_gui = !expected };
        c.AttachConfigs(line, false);
        Assert.Equal(expected, c.show_gui);
    }

    /// <summary>
    /// Both limits, 0.1 and 8, are themselves allowed. A value that is no usable number, such as
    /// "fast" or NaN, falls back to 1 without a warning.
    /// </summary>
    [Theory]
    [InlineData("TIME_SCALE=0.5", 0.5f)]
    [InlineData("TIME_SCALE=fast", 1f)]
    [InlineData("TIME_SCALE=NaN", 1f)]
    [InlineData("TIME_SCALE=2", 2f)]
    [InlineData("TIME_SCALE=8", 8f)]
    [InlineData("TIME_SCALE=0.1", 0.1f)]
    public void Time_scale_is_applied_to_the_engine_at_once(string line, float expected)
    {
        var c = new VConfig();
        // The engine starts at a scale that no case expects, so the last check fails unless
        // attaching the text also sets the engine's clock.
        Engine.Time.TimeScale = 3f;
        c.AttachConfigs(line, false);
        Assert.Equal(expected, c.time_scale);
        Assert.Equal(expected, Engine.Time.TimeScale);
        Assert.Equal(0, Count(LogLevel.Warning, "解析配置失败,"));
    }

    /// <summary>
    /// Unlike junk, a real number out of range is moved to the nearest limit and reported. 1e99
    /// does not fit a float and must still end at 8. Zero becomes 0.1, so a configuration cannot
    /// bring the game clock to a halt.
    /// </summary>
    [Theory]
    [InlineData("TIME_SCALE=1e30", false, 8f)]
    [InlineData("TIME_SCALE=1e30", true, 8f)]
    [InlineData("TIME_SCALE=1e99", true, 8f)]
    [InlineData("TIME_SCALE=9", false, 8f)]
    [InlineData("TIME_SCALE=0", false, 0.1f)]
    [InlineData("TIME_SCALE=-5", true, 0.1f)]
    [InlineData("TIME_SCALE=1e-30", false, 0.1f)]
    public void A_time_scale_the_game_cannot_run_at_is_clamped_with_a_warning(string line, bool fromRemote, float expected)
    {
        var c = new VConfig();
        c.AttachConfigs(line, fromRemote);
        Assert.Equal(expected, c.time_scale);
        Assert.Equal(expected, Engine.Time.TimeScale);
        Assert.Equal(1, Count(LogLevel.Warning, "解析配置失败," + line));
    }

    /// <summary>
    /// The warning rule is the reverse of the one for the time scale: numbers out of range are
    /// clamped silently, 0 to 1 and 1e9 to 300, while text that is no number gives 15 and one
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("UPDATE_WAIT=20", 20.0, 0)]
    [InlineData("UPDATE_WAIT=0", 1.0, 0)]
    [InlineData("UPDATE_WAIT=1e9", 300.0, 0)]
    [InlineData("UPDATE_WAIT=soon", 15.0, 1)]
    public void The_update_wait_is_a_number_of_seconds_within_1_to_300(string line, double expected, int warnings)
    {
        var c = new VConfig();
        c.AttachConfigs(line, true);
        Assert.Equal(expected, c.update_wait_seconds);
        Assert.Equal(warnings, Count(LogLevel.Warning, "解析配置失败,"));
    }

    [Theory]
    [InlineData("/")]
    [InlineData("file:///etc/")]
    [InlineData("cdn.example/game")]
    [InlineData("ftp://cdn.example/")]
    public void A_CDN_that_is_not_a_web_address_is_refused_and_the_previous_one_kept(string cdn)
    {
        var c = new VConfig();
        c.AttachConfigs("CDN=http://cdn.example/", false);
        // The refused value arrives as remote text after a valid package value. Both the address
        // and the asset root derived from it must stay as they were.
        c.AttachConfigs("CDN=" + cdn, true);
        Assert.Equal("http://cdn.example/", c.cdn_url);
        Assert.Equal("http://cdn.example/android/", c.server_asset_root_path);
        Assert.Equal(1, Count(LogLevel.Warning, "无效配置,CDN=" + cdn));
    }

    /// <summary>
    /// A mode from the CDN file is ignored without a warning and Wifi, the default, stays. An
    /// unknown mode in the package file also leaves Wifi but is reported once.
    /// </summary>
    [Theory]
    [InlineData("UPDATE_MODE=off", false, EUpdateMode.Off)]
    [InlineData("UPDATE_MODE=OFF", false, EUpdateMode.Off)]
    [InlineData("UPDATE_MODE=Request", false, EUpdateMode.Request)]
    [InlineData("UPDATE_MODE=off", true, EUpdateMode.Wifi)]
    [InlineData("UPDATE_MODE=sometimes", false, EUpdateMode.Wifi)]
    public void Update_mode_is_only_taken_from_the_package_file(string line, bool fromRemote, EUpdateMode expected)
    {
        var c = new VConfig();
        c.AttachConfigs(line, fromRemote);
        Assert.Equal(expected, c.assets_update_mode);
        Assert.Equal(line.EndsWith("sometimes") ? 1 : 0, Count(LogLevel.Warning, "无效的资源更新模式配置 sometimes"));
    }

    /// <summary>
    /// Request allows fetching even without a network, Auto needs any connection, Wifi needs the
    /// local network, and Off refuses even then.
    /// </summary>
    [Theory]
    [InlineData(EUpdateMode.Request, NetworkReachability.NotReachable, true)]
    [InlineData(EUpdateMode.Auto, NetworkReachability.NotReachable, false)]
    [InlineData(EUpdateMode.Auto, NetworkReachability.ViaCarrierDataNetwork, true)]
    [InlineData(EUpdateMode.Wifi, NetworkReachability.ViaCarrierDataNetwork, false)]
    [InlineData(EUpdateMode.Wifi, NetworkReachability.ViaLocalAreaNetwork, true)]
    [InlineData(EUpdateMode.Off, NetworkReachability.ViaLocalAreaNetwork, false)]
    public void Server_assets_may_be_fetched_by_mode_and_network(EUpdateMode mode, NetworkReachability net, bool expected)
    {
        Engine.Platform.Reachability = () => net;
        var c = new VConfig { assets_update_mode = mode, cdn_url = "http://cdn.example/" };
        Assert.Equal(expected, c.canGetServerAssets);
        // Without a CDN address the answer is no in each mode, whatever the network.
        Assert.False(new VConfig { assets_update_mode = mode }.canGetServerAssets);
        // Request practically never gives up retrying; the other modes stop after 3 attempts.
        Assert.Equal(mode == EUpdateMode.Request ? 999999999 : 3, c.cdnRetryCount);
    }

    [Fact]
    public void Comments_only_count_in_the_first_two_characters_and_lines_need_exactly_one_separator()
    {
        var c = new VConfig();
        // The CDN line is refused because its query string holds a second "=", so an address with
        // parameters cannot be configured this way.
        c.AttachConfigs("// WWW_SYNC_NUM=50\r\n  // a note\n\nCDN=http://a/?x=1\nnoseparator\n WWW_SYNC_NUM = 70 \nUNKNOWN_KEY=1\n  //WWW_SYNC_NUM=80", false);
        // An indented comment is an ordinary line: rejected without "=", an unknown key with one.
        Assert.Equal(70, c.www_max_num);
        Assert.Equal(string.Empty, c.cdn_url);
        Assert.Equal(1, Count(LogLevel.Warning, "无效配置,  // a note"));
        Assert.Equal(1, Count(LogLevel.Warning, "无效配置,CDN=http://a/?x=1"));
        Assert.Equal(1, Count(LogLevel.Warning, "无效配置,noseparator"));
        // Three of the four are the lines checked above. The fourth comes from the empty line, as
        // the two lines with unknown keys raise no warning.
        Assert.Equal(4, Count(LogLevel.Warning, "无效配置,"));
        Assert.True(Log.Contains("读取本地游戏配置 key: WWW_SYNC_NUM value: 70", LogLevel.Info));
        Assert.False(Log.Contains("UNKNOWN_KEY", LogLevel.Warning));
    }

    [Fact]
    public void The_CDN_file_overrides_package_values_and_logs_as_the_server_file()
    {
        var c = new VConfig();
        c.AttachConfigs("WWW_SYNC_NUM=30\nSHOW_LOG=true", false);
        c.AttachConfigs("WWW_SYNC_NUM=40\nSHOW_LOG=false", true);
        Assert.Equal(40, c.www_max_num);
        Assert.False(c.show_log);
        Assert.True(Log.Contains("读取服务器游戏配置 key: WWW_SYNC_NUM value: 40"));
    }

    /// <summary>
    /// A language stored in the preferences beats the forced one. The name matches in any case. An
    /// unknown name leaves the system language and logs an error, but only when no stored choice
    /// makes the setting irrelevant.
    /// </summary>
    [Theory]
    [InlineData("FORCE_LANGUAGE=English", false, SystemLanguage.English)]
    [InlineData("FORCE_LANGUAGE=chinesesimplified", false, SystemLanguage.ChineseSimplified)]
    [InlineData("FORCE_LANGUAGE=English", true, SystemLanguage.Japanese)]
    [InlineData("FORCE_LANGUAGE=Klingon", false, SystemLanguage.German)]
    [InlineData("FORCE_LANGUAGE=Klingon", true, SystemLanguage.Japanese)]
    public void Forced_language_applies_unless_the_player_chose_one(string line, bool persisted, SystemLanguage expected)
    {
        // This must come before the constructor, which reads the stored language.
        if (persisted) Prefs.SetInt("Pre_language", (int)SystemLanguage.Japanese);
        var c = new VConfig();
        c.AttachConfigs(line, false);
        Assert.Equal(expected, c.currentLanguage);
        bool unknownLogged = Log.Contains("配置的语言 Klingon 无效,将使用系统语言 German", LogLevel.Error);
        Assert.Equal(line.EndsWith("Klingon") && !persisted, unknownLogged);
    }

    [Fact]
    public void Language_listeners_hear_in_the_order_they_came_may_leave_during_the_news_and_leave_without_allocating()
    {
        var c = new VConfig();
        var heard = new List<string>();
        Action<SystemLanguage>? second = null;
        // The lambda reads "second" when it runs, so assigning it afterwards is fine as long as
        // that happens before the first ChangeLanguage.
        Action<SystemLanguage> first = _ => { heard.Add("first"); c.onLanguageChange -= second; };
        second = _ => heard.Add("second");
        Action<SystemLanguage> third = _ => heard.Add("third");
        Action<SystemLanguage> fourth = _ => heard.Add("fourth");
        c.onLanguageChange += first;
        c.onLanguageChange += second;
        c.onLanguageChange += third;
        c.onLanguageChange += fourth;
        c.ChangeLanguage(SystemLanguage.French);
        // The second left while the first heard, after the news went out: it still heard this one.
        Assert.Equal(new[] { "first", "second", "third", "fourth" }, heard);
        heard.Clear();
        // The first listener tries to remove the second again here; removing one that has already
        // left must do no harm.
        c.ChangeLanguage(SystemLanguage.Italian);
        Assert.Equal(new[] { "first", "third", "fourth" }, heard);
        // A block's label leaves when the block breaks mid-volley: that must not allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        c.onLanguageChange -= third;
        // Removing from an ordinary multicast delegate with several listeners left builds a new
        // delegate, so the event needs its own storage to pass this check.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        heard.Clear();
        c.ChangeLanguage(SystemLanguage.Spanish);
        Assert.Equal(new[] { "first", "fourth" }, heard);
    }

    [Fact]
    public void Changing_language_raises_the_event_and_persists_but_not_for_the_current_language()
    {
        var c = new VConfig();
        var seen = new List<SystemLanguage>();
        c.onLanguageChange += seen.Add;
        // German is already current, so the call must neither raise the event nor write the
        // preference. Otherwise the system language would be stored as if the player had chosen
        // it.
        c.ChangeLanguage(SystemLanguage.German);
        Assert.Empty(seen);
        Assert.False(Prefs.HasKey("Pre_language"));
        c.ChangeLanguage(SystemLanguage.Thai);
        Assert.Equal(new[] { SystemLanguage.Thai }, seen);
        // The preference holds the enum's number, so renumbering SystemLanguage would change what
        // stored choices mean.
        Assert.Equal(36, Prefs.GetInt("Pre_language"));
        // A second config on the same preferences store starts with Thai instead of the platform's
        // German.
        Assert.Equal(SystemLanguage.Thai, new VConfig().currentLanguage);
    }

    [Fact]
    public void Version_info_and_the_accepted_no_effect_keys()
    {
        var c = new VConfig();
        c.AttachConfigs("REQUEST_MIN_ASSET_VERSION_INFO=1.2.3\nCLEAN_ARCHIVE=true\nNONE=x\nCLEAN_CACHE=true", false);
        Assert.Equal("1.2.3", c.requestMinAssetVersionInfo!.supportMinVersionCode);
        Assert.True(c.clean_cache);
        Assert.Equal(0, Count(LogLevel.Warning, "无效配置,"));
        // A bare number is not accepted as a key, and the method says so by returning false.
        Assert.False(c.OnGetOneConfig("1", "x", false));
    }

    /// <summary>
    /// The exception is caught for the single line, so the key after the failing one must still be
    /// applied.
    /// </summary>
    [Fact]
    public void A_failure_while_applying_a_key_is_logged_and_parsing_goes_on()
    {
        var c = new ThrowingConfig();
        c.AttachConfigs("BOOM=1\nWWW_SYNC_NUM=33", false);
        Assert.Equal(33, c.www_max_num);
        Assert.True(Log.Contains("解析配置失败,BOOM=1", LogLevel.Warning));
    }

    private sealed class ThrowingConfig : VConfig
    {
        /// <summary>
        /// Only BOOM throws; other keys take the normal path, which lets the test see that 33
        /// arrives.
        /// </summary>
        public override bool OnGetOneConfig(string key, string value, bool fromRemote) =>
            key == "BOOM" ? throw new InvalidOperationException("bad") : base.OnGetOneConfig(key, value, fromRemote);
    }
}
