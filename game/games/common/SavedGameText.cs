using System.Globalization;
using System.Numerics;
using System.Text;
using Pelloran.Engine.Core;

namespace Pelloran.Game.Games.Common;

/// <summary>
/// The rules every variant's saved-game text shares: items ended by "|", fields split by ",",
/// booleans as "T" and "F", and positions and angles rounded to two decimals and written with "."
/// whatever the player's region. The text also arrives from the deal server, so reading treats it as
/// outside input: every number must parse and be finite, and every failure names where it happened.
/// </summary>
public static class SavedGameText
{
    public const char ItemEnd = '|';
    public const char FieldSeparator = ',';

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    public static string BoolChar(bool b) => b ? "T" : "F";

    /// <summary>Only an exact "T" is true: "t", "true" and anything else read false.</summary>
    public static bool ParseBool(string s) => s == "T";

    /// <summary>Two decimals, computed in single precision, with halves going to the even neighbour.</summary>
    public static float RoundTwo(float x)
    {
        float v = x * 100f;
        v = MathF.Round(v, MidpointRounding.ToEven);
        return v / 100f;
    }

    /// <summary>
    /// A rounded number as the shortest plain decimal that reads back as the same float: no exponent,
    /// no grouping, "." as the point. Minus zero is written "0".
    /// </summary>
    public static string FormatNumber(float x)
    {
        float v = RoundTwo(x);
        if (v == 0f) return "0";
        string s = v.ToString("R", Invariant);
        int e = s.IndexOfAny(new[] { 'E', 'e' });
        return e < 0 ? s : ExpandExponent(s, e);
    }

    /// <summary>
    /// An angle read from a rotation (0..360), rounded like any number; one that rounds up to 360 is
    /// written 0, the same turn, so that a text read back and written again comes out the same.
    /// </summary>
    public static string FormatAngle(float degrees) => FormatNumber(RoundAngle(degrees));

    /// <summary>
    /// The angles of a rotation as they are written. A card lying all but flat (turned within about half a
    /// degree of face up or face down) has its in-plane turn split between two angles in a way that float
    /// noise alone can shift by hundredths; the turn is then written whole in the second angle, as for a
    /// card lying exactly flat, so a text read back and written again is the same text.
    /// </summary>
    public static Vector3 StableAngles(Quaternion rotation)
    {
        var a = Euler.FromQuaternion(rotation);
        if (Math.Abs(Math.Cos(a.X * Math.PI / 180.0)) < NearlyFlat)
        {
            float flat = a.X < 180f ? 90f : 270f;
            var folded = Euler.FromQuaternion(Euler.ToQuaternion(new Vector3(flat, a.Y, a.Z)));
            a = new Vector3(a.X, folded.Y, 0f);
        }
        return RoundAngles(a);
    }

    // The cosine of the tilt below which a card counts as lying flat for its angles.
    private const double NearlyFlat = 0.01;

    private static Vector3 RoundAngles(Vector3 v) => new(RoundAngle(v.X), RoundAngle(v.Y), RoundAngle(v.Z));

    private static float RoundAngle(float degrees)
    {
        float v = RoundTwo(degrees);
        return v >= 360f ? v - 360f : v;
    }

    public static void AppendAngles(StringBuilder sb, Quaternion rotation)
    {
        var v = StableAngles(rotation);
        sb.Append(FormatNumber(v.X)).Append(FieldSeparator)
            .Append(FormatNumber(v.Y)).Append(FieldSeparator)
            .Append(FormatNumber(v.Z));
    }

    public static string FormatInt(int value) => value.ToString(Invariant);

    /// <summary>"1.5E+10" becomes "15000000000", "1E-05" becomes "0.00001".</summary>
    private static string ExpandExponent(string s, int e)
    {
        int exponent = int.Parse(s.AsSpan(e + 1), NumberStyles.AllowLeadingSign, Invariant);
        string mantissa = s[..e];
        bool negative = mantissa.StartsWith('-');
        if (negative) mantissa = mantissa[1..];
        int point = mantissa.IndexOf('.');
        string digits = point < 0 ? mantissa : mantissa.Remove(point, 1);
        int intDigits = (point < 0 ? mantissa.Length : point) + exponent;
        var sb = new StringBuilder();
        if (negative) sb.Append('-');
        if (intDigits <= 0)
        {
            sb.Append("0.").Append('0', -intDigits).Append(digits);
        }
        else if (intDigits >= digits.Length)
        {
            sb.Append(digits).Append('0', intDigits - digits.Length);
        }
        else
        {
            sb.Append(digits, 0, intDigits).Append('.').Append(digits, intDigits, digits.Length - intDigits);
        }
        return sb.ToString();
    }

    /// <summary>The items of a text: everything between the "|" ends, the trailer last.</summary>
    public static string[] SplitItems(string text) => text.Split(ItemEnd);

    public static int ParseInt(string s, string where)
    {
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, Invariant, out int value))
            throw new SavedGameException($"{where}: \"{s}\" is not a whole number");
        return value;
    }

    public static float ParseFloat(string s, string where)
    {
        if (!float.TryParse(s, NumberStyles.Float, Invariant, out float value) || !float.IsFinite(value))
            throw new SavedGameException($"{where}: \"{s}\" is not a finite number");
        return value;
    }

    /// <summary>An index into a list of <paramref name="count"/> entries.</summary>
    public static int ParseIndex(string s, int count, string where)
    {
        int value = ParseInt(s, where);
        if (value < 0 || value >= count)
            throw new SavedGameException($"{where}: index {value} is outside 0..{count - 1}");
        return value;
    }

    public static void AppendNumber(StringBuilder sb, float x) => sb.Append(FormatNumber(x));

    public static void AppendVector(StringBuilder sb, Vector3 v)
    {
        sb.Append(FormatNumber(v.X)).Append(FieldSeparator)
            .Append(FormatNumber(v.Y)).Append(FieldSeparator)
            .Append(FormatNumber(v.Z));
    }
}
