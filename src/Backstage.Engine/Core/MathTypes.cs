/*
 * Plain value types for 2D and 3D vectors, colours and rectangles, with scalar helpers, shared by
 * the rest of the engine; the pointer code in Input, for example, takes its positions and movement
 * from them. Operators and helpers return new values and leave their operands alone. In each
 * struct Equals goes through ==, which compares the stored fields exactly, with no tolerance.
 * Vector2 and Vector3 convert into each other implicitly, as do Color and Color32, so a value can
 * change type, and lose z or colour precision, without a cast showing it.
 */
using System.Globalization;

namespace Backstage.Engine;

public struct Vector2 : IEquatable<Vector2>
{
    public float x, y;
    public Vector2(float x, float y) { this.x = x; this.y = y; }
    public static readonly Vector2 zero = new(0, 0);
    public static readonly Vector2 one = new(1, 1);
    public static readonly Vector2 up = new(0, 1);
    public static readonly Vector2 right = new(1, 0);
    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    /// <summary>
    /// Spares the square root where only a comparison is needed: Input.BeginFrame tests it against
    /// zero to tell a moved finger from a still one.
    /// </summary>
    public readonly float sqrMagnitude => x * x + y * y;
    /// <summary>
    /// A length of 1e-6 or less yields zero instead of dividing by almost nothing, so a caller must
    /// expect a result that is not of unit length. (3, 4) gives (0.6, 0.8).
    /// </summary>
    public readonly Vector2 normalized { get { float m = magnitude; return m > 1e-6f ? new Vector2(x / m, y / m) : zero; } }
    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    public static Vector2 operator *(Vector2 a, float s) => new(a.x * s, a.y * s);
    public static Vector2 operator *(float s, Vector2 a) => new(a.x * s, a.y * s);
    /// <summary>
    /// Float division does not throw: a zero divisor yields infinite or NaN components.
    /// </summary>
    public static Vector2 operator /(Vector2 a, float s) => new(a.x / s, a.y / s);
    public static bool operator ==(Vector2 a, Vector2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0);
    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;
    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;
    /// <summary>Clamped linear step from a toward b.</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) { t = Math.Clamp(t, 0f, 1f); return new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t); }
    public static Vector2 MoveTowards(Vector2 a, Vector2 b, float maxStep)
    {
        Vector2 d = b - a; float m = d.magnitude;
        // Returning b itself once it is within reach prevents overshoot and lets callers test
        // arrival with ==. The second test keeps d / m from dividing by zero when maxStep is
        // negative, which otherwise moves away from b. From (0, 0) to (3, 4) with step 2, m is 5
        // and the result is (1.2, 1.6).
        return m <= maxStep || m < 1e-6f ? b : a + d / m * maxStep;
    }
    public readonly bool Equals(Vector2 o) => this == o;
    public override readonly bool Equals(object? o) => o is Vector2 v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    /// <summary>
    /// Rounded to three decimals, so vectors that differ under == can print alike; the invariant
    /// culture keeps the decimal point a dot on any system.
    /// </summary>
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0:0.###}, {1:0.###})", x, y);
}

public struct Vector3 : IEquatable<Vector3>
{
    public float x, y, z;
    public Vector3(float x, float y, float z = 0) { this.x = x; this.y = y; this.z = z; }
    public static readonly Vector3 zero = new(0, 0, 0);
    public static readonly Vector3 one = new(1, 1, 1);
    public static readonly Vector3 up = new(0, 1, 0);
    public static readonly Vector3 right = new(1, 0, 0);
    public static readonly Vector3 forward = new(0, 0, 1);
    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public readonly Vector3 normalized { get { float m = magnitude; return m > 1e-6f ? new Vector3(x / m, y / m, z / m) : zero; } }
    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static Vector3 operator *(float s, Vector3 a) => new(a.x * s, a.y * s, a.z * s);
    public static Vector3 operator /(Vector3 a, float s) => new(a.x / s, a.y / s, a.z / s);
    public static bool operator ==(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);
    /// <summary>
    /// Drops z silently. Because conversions exist both ways, an expression such as a Vector2 plus
    /// a Vector3 is ambiguous to the compiler and needs a cast to pick the type.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);
    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;
    /// <summary>Clamped linear step from a toward b.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) { t = Math.Clamp(t, 0f, 1f); return new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t); }
    public static Vector3 MoveTowards(Vector3 a, Vector3 b, float maxStep)
    {
        Vector3 d = b - a; float m = d.magnitude;
        // As in two dimensions, but z counts towards the distance, so a difference in depth uses
        // up part of the step.
        return m <= maxStep || m < 1e-6f ? b : a + d / m * maxStep;
    }
    /// <summary>
    /// A named method because * is defined here only between a vector and a number.
    /// </summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
    public readonly bool Equals(Vector3 o) => this == o;
    public override readonly bool Equals(object? o) => o is Vector3 v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0:0.###}, {1:0.###}, {2:0.###})", x, y, z);
}

/// <summary>A colour with float channels 0..1 (not premultiplied).</summary>
public struct Color : IEquatable<Color>
{
    /// <summary>
    /// Nothing holds the channels to 0..1: sums in the operators and constructor may go beyond, and
    /// only the conversion to Color32 clamps them.
    /// </summary>
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0, 1);
    public static readonly Color green = new(0, 1, 0, 1);
    public static readonly Color blue = new(0, 0, 1, 1);
    /// <summary>
    /// Not pure (1, 1, 0): green and blue are 235/255 and 4/255, so they convert to the bytes 235
    /// and 4.
    /// </summary>
    public static readonly Color yellow = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Color cyan = new(0, 1, 1, 1);
    public static readonly Color magenta = new(1, 0, 1, 1);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f, 1);
    /// <summary>
    /// Must stay below gray: static fields are initialised in textual order, and above it this
    /// would copy a still empty, transparent colour.
    /// </summary>
    public static readonly Color grey = gray;
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled too, so multiplying by 0.5 halves the opacity as well as the brightness.
    /// </summary>
    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);
    public static bool operator ==(Color x, Color y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;
    public static bool operator !=(Color x, Color y) => !(x == y);
    /// <summary>
    /// Colour and alpha are blended independently. White to clear at 0.5 gives (0.5, 0.5, 0.5,
    /// 0.5), so a fade that should keep its hue needs an end colour with the same r, g, b and alpha
    /// 0.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t) { t = Math.Clamp(t, 0f, 1f); return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t); }
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    /// <summary>
    /// Rounds to the nearest byte, so a byte turned into a float channel comes back unchanged.
    /// Clamping follows the scaling: 1.2 becomes 306, then 255. A half goes to the even number: 0.5
    /// becomes 127.5, then 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (the leading '#' optional). False when malformed.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Set before any check, so every failing return leaves the caller with white.
        color = white;
        if (string.IsNullOrEmpty(text)) return false;
        ReadOnlySpan<char> s = text.AsSpan();
        if (s[0] == '#') s = s[1..];
        // Counted after the '#' is removed, so short forms such as "#FFF" are refused.
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha: shifting makes room for an opaque one, giving both lengths
        // the same RRGGBBAA layout. "FF8000" becomes 0xFF8000FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        // Each cast keeps the lowest eight bits of the shifted value, so 0xFF8000FF unpacks to
        // 255, 128, 0, 255, and the implicit conversion then divides by 255.
        color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public readonly bool Equals(Color o) => this == o;
    public override readonly bool Equals(object? o) => o is Color c && this == c;
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "RGBA({0:0.###}, {1:0.###}, {2:0.###}, {3:0.###})", r, g, b, a);
}

/// <summary>A colour with byte channels.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;
    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static bool operator ==(Color32 x, Color32 y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;
    public static bool operator !=(Color32 x, Color32 y) => !(x == y);
    public readonly bool Equals(Color32 o) => this == o;
    public override readonly bool Equals(object? o) => o is Color32 c && this == c;
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    /// <summary>
    /// Always eight hex digits after the '#', a form Color.TryParseHtml reads back to the same
    /// bytes.
    /// </summary>
    public override readonly string ToString() => $"#{r:X2}{g:X2}{b:X2}{a:X2}";
}

/// <summary>An axis-aligned rectangle: x, y is the lower-left corner (y points up).</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>
    /// The size is stored, not the far corner, so changing x or y moves the whole rectangle. A
    /// negative size is not normalised, and such a rectangle contains no point.
    /// </summary>
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 center => new(x + width / 2, y + height / 2);
    public readonly Vector2 size => new(width, height);
    /// <summary>
    /// Lower and left edges belong to the rectangle, upper and right ones do not, so a point on the
    /// border of two adjoining rectangles hits just one: x = 10 is outside 0..10 but inside 10..20.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.x >= x && p.x < x + width && p.y >= y && p.y < y + height;
    /// <summary>
    /// Strict comparisons mean that rectangles which only touch along an edge do not overlap. One
    /// of zero size lying strictly inside another does, although it contains no point.
    /// </summary>
    public readonly bool Overlaps(Rect o) => o.xMax > xMin && o.xMin < xMax && o.yMax > yMin && o.yMin < yMax;
    public static bool operator ==(Rect a, Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;
    public static bool operator !=(Rect a, Rect b) => !(a == b);
    public readonly bool Equals(Rect o) => this == o;
    public override readonly bool Equals(object? o) => o is Rect r && this == r;
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "(x:{0:0.##}, y:{1:0.##}, w:{2:0.##}, h:{3:0.##})", x, y, width, height);
}

public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    /// <summary>
    /// Tests lo first and does not throw when the bounds are reversed, unlike Math.Clamp: Clamp(5,
    /// 10, 0) returns 10. NaN fails both tests and passes through.
    /// </summary>
    public static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;
    public static int Clamp(int v, int lo, int hi) => v < lo ? lo : v > hi ? hi : v;
    /// <summary>Clamped linear interpolation.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    /// <summary>
    /// Lands exactly on b: from 0 to 10 in steps of 3 the values are 3, 6, 9, 10. A NaN input makes
    /// MathF.Sign throw.
    /// </summary>
    public static float MoveTowards(float a, float b, float maxStep) => MathF.Abs(b - a) <= maxStep ? b : a + MathF.Sign(b - a) * maxStep;
    /// <summary>
    /// The tolerance is one millionth of the larger magnitude, about 0.001 near 1000, but at least
    /// about 9.5e-7, so that values close to zero can still match.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1.1920929E-07f * 8);
}
