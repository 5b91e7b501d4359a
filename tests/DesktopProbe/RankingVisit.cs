using Kestrel.Desktop;
using Kestrel.Engine;
using Kestrel.Game;

namespace Kestrel.DesktopProbe;

/// <summary>
/// The real game in its window, visiting the ranking the way a player does the first time: once the main
/// screen is up (with a first stage cleared) the ranking button's action runs, the nickname is typed and
/// sent, and the ranking opens; then a new best stage is reported as the battle does. Prints "ranking
/// ROWS own NICKNAME" when the list has come.
/// </summary>
public static class RankingVisit
{
    public const string Nickname = "probe_1";

    public static int Run(string folder, string url, double seconds) =>
        DesktopHost.Run(new LaunchOptions { DataDir = folder, Seconds = seconds, RankingUrl = url }, world =>
        {
            GameApp.Run(world);
            var go = new GameObject(world, "RankingVisit");
            go.DontDestroyOnLoad();
            go.AddComponent<Driver>();
        });

    private sealed class Driver : Component
    {
        private int m_step;

        protected override void Update()
        {
            if (!UIManager.ExistsIn(World)) return;
            var ui = UIManager.In(World);
            switch (m_step)
            {
                case 0 when ui.Status == GAMESTATUS.MAIN && ui.uiMain.IsShown && !ui.IsPopupOpended():
                    UserManager.In(World).LastClearStage = 4;
                    ui.rankingPopup.OpenFromMain();
                    Console.WriteLine("nickname asked");
                    m_step = 1;
                    break;
                case 1 when ui.nicknamePopup.CanPress:
                    ui.nicknamePopup.InputField.Text = Nickname;
                    ui.nicknamePopup.OnClickOKBt();
                    m_step = 2;
                    break;
                case 2 when ui.rankingPopup.CanPress && !UIIndicator.IsEnable() && ui.rankingPopup.MyCell.Row is not null:
                    Console.WriteLine($"ranking {ui.rankingPopup.Rows.Count} own {ui.rankingPopup.MyCell.NicknameText.Value}");
                    World.Game().Ranking.UpdateUesrInfo(Nickname, 5);
                    m_step = 3;
                    break;
            }
        }
    }
}
