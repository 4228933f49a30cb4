namespace Backstage.Engine;

/// <summary>
/// The eased move the game uses everywhere: each frame a value covers a fraction of what is left
/// of its way to the target (rate times frame time, clamped to 0..1), so it slows near the end
/// and never overshoots. <c>x = Tween.Approach(x, target, speed * Time.deltaTime)</c>.
/// </summary>
public static class Tween
{
    public static float Approach(float current, float target, float fraction) => Mathf.Lerp(current, target, fraction);
    public static Vector2 Approach(Vector2 current, Vector2 target, float fraction) => Vector2.Lerp(current, target, fraction);
    public static Vector3 Approach(Vector3 current, Vector3 target, float fraction) => Vector3.Lerp(current, target, fraction);
    public static Color Approach(Color current, Color target, float fraction) => Color.Lerp(current, target, fraction);
}
