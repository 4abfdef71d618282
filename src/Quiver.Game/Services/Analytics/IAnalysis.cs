namespace Quiver.Gameplay.Services.Analytics;

/// <summary>One analytics service: each game event becomes one call of its client library.</summary>
public interface IAnalysis
{
    void Init();

    void OnStartGame();

    void OnPkWon(int num);

    void OnPkLose(int num);

    void OnPK();

    void OnHunting();

    void OnBirdHits(int num);

    void OnBestScore(int num);

    void OnPkCount(int count);

    void OnHuntCount(int count);

    void OnRelive();

    void OnReliveSucc();

    void OnCoinsUpload(int num);
}
