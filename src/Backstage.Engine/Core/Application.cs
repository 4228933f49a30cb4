namespace Backstage.Engine;

/// <summary>The running program as a whole: a scene asks here to end it (the title's back key).</summary>
public static class Application
{
    /// <summary>Set once something asked the program to end; the windowed host closes its window.</summary>
    public static bool isQuitRequested { get; private set; }

    /// <summary>Ends the program after this frame (the window closes; a headless run only records it).</summary>
    public static void Quit()
    {
        if (isQuitRequested) return;
        isQuitRequested = true;
        Log.Info("quit requested");
    }

    internal static void Reset() => isQuitRequested = false;
}
