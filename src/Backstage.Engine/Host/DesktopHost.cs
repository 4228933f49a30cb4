namespace Backstage.Engine;

/// <summary>
/// The windowed host. Until drawing lands this runs the requested frames without a window.
/// </summary>
public sealed class DesktopHost
{
    private readonly HostOptions _options;
    public DesktopHost(HostOptions options) { _options = options; }

    public int Run()
    {
        SceneManager.LoadScene(_options.StartScene);
        for (int i = 0; i < _options.Frames; i++) GameLoop.Step(1f / 60f);
        return 0;
    }
}
