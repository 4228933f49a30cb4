namespace Backstage.GameState;

/// <summary>
/// Saves that failed, waiting to be told to the player. A fault is told once: the same reason is not
/// told again while any file still fails with it, and a file that saves again clears its fault (so a
/// later failure is told anew). Every save still tries to write; nothing here holds one back.
/// The screens' shared message popup takes the message when it can show it (<see cref="TakeMessage"/>);
/// a scene without one leaves it for the next scene that has one.
/// </summary>
public static class SaveFaults
{
    public enum Reason { Permission, DiskFull, ReadOnly, Unreadable, Other }

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Reason> Failing = new(StringComparer.Ordinal);
    private static readonly List<Reason> Waiting = new();
    // photos the player chose that could not be copied into the save folder: each one is told
    private static readonly List<Reason> PhotosWaiting = new();

    /// <summary>The first line of every message.</summary>
    public const string Title = "게임을 저장하지 못했습니다.";
    /// <summary>The first line of the message for a photo that could not be kept.</summary>
    public const string PhotoTitle = "사진을 저장하지 못했습니다.";

    /// <summary>Whether a message waits to be shown.</summary>
    public static bool HasMessage { get { lock (Gate) return Waiting.Count > 0 || PhotosWaiting.Count > 0; } }

    /// <summary>The message of the oldest fault not shown yet (and forgets it), or null.</summary>
    public static string? TakeMessage()
    {
        lock (Gate)
        {
            if (PhotosWaiting.Count > 0)
            {
                var p = PhotosWaiting[0];
                PhotosWaiting.RemoveAt(0);
                return PhotoTitle + "\n" + Why(p) + "\n지금 사진은 그대로 둡니다.";
            }
            if (Waiting.Count == 0) return null;
            var r = Waiting[0];
            Waiting.RemoveAt(0);
            return Title + "\n" + Why(r) + "\n다음 저장 때 다시 시도합니다.";
        }
    }

    public static void Failed(string fileName, Reason reason)
    {
        lock (Gate)
        {
            bool told = Waiting.Contains(reason) || Failing.ContainsValue(reason);
            Failing[fileName] = reason;
            if (!told) Waiting.Add(reason);
        }
    }

    /// <summary>A photo the player picked could not be copied into the save folder; nothing of the game changed.</summary>
    public static void PhotoNotStored(Reason reason)
    {
        lock (Gate) PhotosWaiting.Add(reason);
    }

    public static void Succeeded(string fileName)
    {
        lock (Gate) Failing.Remove(fileName);
    }

    /// <summary>Forgets every fault (a fresh run; tests).</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            Failing.Clear();
            Waiting.Clear();
            PhotosWaiting.Clear();
        }
    }

    public static Reason ReasonOf(Exception e)
    {
        if (e is UnauthorizedAccessException) return Reason.Permission;
        // the platform's error number: no space or quota left, a read-only disk
        int code = e.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows())
        {
            if (code is 0x70 or 0x27) return Reason.DiskFull;
            if (code == 0x13) return Reason.ReadOnly;
            if (code == 0x05) return Reason.Permission;
            return Reason.Other;
        }
        return e.HResult switch
        {
            28 or 122 or 69 => Reason.DiskFull,   // ENOSPC, EDQUOT (Linux 122, macOS 69)
            30 => Reason.ReadOnly,                // EROFS
            13 or 1 => Reason.Permission,         // EACCES, EPERM
            _ => Reason.Other,
        };
    }

    private static string Why(Reason r) => r switch
    {
        Reason.Permission => "저장 폴더에 쓸 권한이 없습니다.",
        Reason.DiskFull => "저장 공간이 부족합니다.",
        Reason.ReadOnly => "저장 폴더가 읽기 전용입니다.",
        Reason.Unreadable => "읽지 못한 저장 파일은 덮어쓰지 않습니다.",
        _ => "저장 파일을 쓰는 중에 문제가 생겼습니다.",
    };
}
