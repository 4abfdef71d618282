namespace Quiver.Gameplay.Services.Analytics;

/// <summary>
/// The one entry point of analytics: each game event goes, unchanged, to every sink in turn. The sinks are not
/// guarded: a sink's failure ends that event's dispatch and reaches the caller. Before <see cref="Init"/> there
/// are no sinks and events are lost.
/// </summary>
public sealed class Analysis : Singleton<Analysis>
{
    public List<IAnalysis> list = new();

    public void Init()
    {
        list.Add(new GAWrapper());
        list.Add(new FirebaseWrapper());
        foreach (var sink in list) sink.Init();
        Modules.IsAnalysisInited = true;
    }

    public void OnStartGame()
    {
        foreach (var sink in list) sink.OnStartGame();
    }

    public void OnPkWon(int num)
    {
        foreach (var sink in list) sink.OnPkWon(num);
    }

    public void OnPkLose(int num)
    {
        foreach (var sink in list) sink.OnPkLose(num);
    }

    public void OnPK()
    {
        foreach (var sink in list) sink.OnPK();
    }

    public void OnHunting()
    {
        foreach (var sink in list) sink.OnHunting();
    }

    public void OnBirdHits(int num)
    {
        foreach (var sink in list) sink.OnBirdHits(num);
    }

    public void OnBestScore(int num)
    {
        foreach (var sink in list) sink.OnBestScore(num);
    }

    public void OnPkCount(int count)
    {
        foreach (var sink in list) sink.OnPkCount(count);
    }

    public void OnHuntCount(int count)
    {
        foreach (var sink in list) sink.OnHuntCount(count);
    }

    public void OnRelive()
    {
        foreach (var sink in list) sink.OnRelive();
    }

    public void OnReliveSucc()
    {
        foreach (var sink in list) sink.OnReliveSucc();
    }

    public void OnCoinsUpload(int num)
    {
        foreach (var sink in list) sink.OnCoinsUpload(num);
    }

    // The sinks belong to this object; a copy starts with its own list.
    protected override void OnCopied() => list = new List<IAnalysis>(list);
}
