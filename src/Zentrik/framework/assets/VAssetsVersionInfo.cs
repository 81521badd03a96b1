/*
 * Holds a version string and orders two of them number by number, so that "1.10.0" ranks above
 * "1.9.0", which plain text comparison would get wrong. Both operators go through one private
 * comparison that splits on dots and parses each part. False therefore means "not greater", "not
 * less" or "could not be compared"; apart from a null operand, the last case also logs an error.
 */
using System.Globalization;
using Bounce.Engine.Assets;
using Zentrik.Core;

namespace Zentrik.Assets;

/// <summary>The version info asset: the lowest application version a bundle set supports, as dotted decimals.</summary>
public class VAssetsVersionInfo : DataAsset
{
    public string supportMinVersionCode = "0.0.0";

    public VAssetsVersionInfo() => Name = "version";

    public VAssetsVersionInfo(string versionCode) : this() => supportMinVersionCode = versionCode;

    public override string ToString() => supportMinVersionCode;

    public static bool operator >(VAssetsVersionInfo? left, VAssetsVersionInfo? right) => Compare(left, right, greater: true);

    public static bool operator <(VAssetsVersionInfo? left, VAssetsVersionInfo? right) => Compare(left, right, greater: false);

    private static bool Compare(VAssetsVersionInfo? left, VAssetsVersionInfo? right, bool greater)
    {
        // A null operand makes both > and < false, with nothing logged.
        if (left is null || right is null) return false;
        string op = greater ? " > " : " < ";
        string l = left.supportMinVersionCode ?? string.Empty, r = right.supportMinVersionCode ?? string.Empty;
        if (l.Length == 0 || r.Length == 0)
        {
            Report(l + op + r + " 判断失败,不符合规则的版本号字符!");
            return false;
        }
        var lp = l.Split('.');
        var rp = r.Split('.');
        // Lengths must match, since missing parts are not taken as zero: "1.2" against "1.2.0" is
        // logged and gives false.
        if (lp.Length != rp.Length)
        {
            Report(l + op + r + " 判断失败,版本号字符长度不等!");
            return false;
        }
        for (int i = 0; i < lp.Length; i++)
        {
            if (lp[i].Length == 0 || rp[i].Length == 0)
            {
                FrameworkLog.Error("无效的版本信息，比较失败……");
                return false;
            }
            if (!TryPart(lp[i], out var a, out var failure) || !TryPart(rp[i], out var b, out failure))
            {
                FrameworkLog.Error(l + op + r + " 判断失败,不符合规则的版本号字符,error " + failure);
                return false;
            }
            // The first differing part decides and later parts are not read. For "1.10.0" >
            // "1.9.0", 1 equals 1, then 10 > 9 returns true.
            if (a != b) return greater ? a > b : a < b;
        }
        // Equal versions end here, so both operators give false for them.
        return false;
    }

    private static bool TryPart(string part, out long value, out string failure)
    {
        if (long.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            failure = string.Empty;
            return true;
        }
        failure = $"'{part}' is not a decimal integer";
        return false;
    }

    private static void Report(string message)
    {
        FrameworkLog.Error(message);
    }
}
