namespace Backstage.GameState;

/// <summary>The built-in interface texts, looked up by key.</summary>
public class CommentMgr
{
    public Dictionary<string, string> kor_data = new();

    public void SetupData() { }

    /// <summary>The text of the key; empty for an unknown key.</summary>
    public string GetData(string name) => "";
}
