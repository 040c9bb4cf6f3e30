/*
 * Walks the menu, the settings and a level's own panels with keys, clicks and drags, and checks
 * which panel is open and what gets stored. A click fails when its button is covered or off the
 * screen, so many scripts use one as proof that the panel before it has closed. Scripts that begin
 * in the Menu scene wait 1.2 seconds before the first input. The volume test runs two scripts in
 * the same CorsaRun and reads the preferences file after each, so the second script starts from
 * what the first one stored.
 */
using System.Text.Json;
using Corsa.Tests.Scripting;

namespace Corsa.Tests.Desktop;

/// <summary>The menu from the keyboard and the settings panel, through scripts' key commands and clicks.</summary>
[Collection("Game")]
public class MenuKeysAndSettingsTests
{
    static void Passes((int Code, string Out, string Err) r) => Assert.True(r.Code == 0, r.Err);

    [Fact]
    public void TabAndEnterWalkTheMenuToALevel()
    {
        using var run = new CorsaRun(gameScenes: true);
        // Two Tabs reach the button that opens the levels panel. Inside the panel the selection
        // starts afresh, so a single Tab and Return choose Level 1.
        Passes(run.Script("""
            wait 1.2
            key Tab
            key Tab
            key Return
            expect LevelsPanel.activeSelf == true
            key Tab
            key Return
            until scene == "Level1" within 3
            """, "--scene", "Menu"));
    }

    [Fact]
    public void EnterOnTheMenuPlaysAndEscNeverQuits()
    {
        using var run = new CorsaRun(gameScenes: true);
        // Escape has no panel to close here, and the five frames give a wrong scene change or exit
        // time to show. Return then works without any Tab, as the menu's default is to play.
        Passes(run.Script("""
            wait 1.2
            key Escape
            key Escape
            frames 5
            expect scene == "Menu"
            key Return
            until scene == "Level1" within 3
            """, "--scene", "Menu"));
    }

    [Fact]
    public void EscBacksOutOfEverySubPanelOneAtATime()
    {
        using var run = new CorsaRun(gameScenes: true);
        // The reset question lies one step deeper than the settings, so it takes two Escapes to
        // leave: the first closes only the question, with SettingsPanel still active, and the
        // second closes the settings, which the click on Levels then proves.
        Passes(run.Script("""
            wait 1.2
            click "Levels"
            key Escape
            # each click fails while a panel left open covers its button
            click "Settings"
            click "Reset progress"
            expect SettingsPanel/ResetConfirm.activeSelf == true
            key Escape
            expect SettingsPanel.activeSelf == true
            key Escape
            expect scene == "Menu"
            click "Levels"
            expect LevelsPanel.activeSelf == true
            """, "--scene", "Menu"));
    }

    [Fact]
    public void VolumesStepAndDragAreShownAtOnceAndKeptForTheNextLaunch()
    {
        using var run = new CorsaRun(gameScenes: true);
        // Each button press moves the volume by 10, so two down and one up give 100, 80, 90. For
        // the drags, the track is 0.6 of the width long: ending at 0.5 gives (0.5 - 0.2) / 0.6, or
        // 50 %, and ending at 0.1 lies before its start and is held at 0 %.
        Passes(run.Script("""
            wait 1.2
            click "Settings"
            expect SettingsPanel/MusicValue:Text.text == "100 %"
            click SettingsPanel/MusicDown
            click SettingsPanel/MusicDown
            expect SettingsPanel/MusicValue:Text.text == "80 %"
            click SettingsPanel/MusicUp
            expect SettingsPanel/MusicValue:Text.text == "90 %"
            # the effects track runs from 0.2 to 0.8 of the width, at 0.56 of the height; a finger past its end is at 0
            drag 0.5 0.555 0.1 0.555 0.2
            expect SettingsPanel/EffectsValue:Text.text == "0 %"
            drag 0.3 0.555 0.5 0.555 0.2
            expect SettingsPanel/EffectsValue:Text.text == "50 %"
            key Tab
            key Return
            """, "--scene", "Menu"));
        // Volumes are stored as whole percentages. The music volume was set in button steps and
        // must be exact; the effects volume was set by a drag and may be up to 3 off 50.
        using (var prefs = JsonDocument.Parse(File.ReadAllBytes(run.PathOf("data/corsa-preferences.json"))))
        {
            Assert.Equal(90, prefs.RootElement.GetProperty("musicVolume").GetInt32());
            Assert.InRange(prefs.RootElement.GetProperty("effectsVolume").GetInt32(), 47, 53);
        }
        // This script sets no volume of its own, so the 90 % it sees has to come from the stored
        // file. The icon is checked before and after the click, because label and tick must change
        // together.
        Passes(run.Script("""
            wait 1.2
            click "Settings"
            expect SettingsPanel/MusicValue:Text.text == "90 %"
            expect SettingsPanel/FullscreenButton/Icon:Image.sprite.shape != "Check"
            click "Fullscreen: Off"
            expect SettingsPanel/FullscreenButton/Label:Text.text == "Fullscreen: On"
            expect SettingsPanel/FullscreenButton/Icon:Image.sprite.shape == "Check"
            """, "--scene", "Menu"));
        // The switch has to reach the file as a JSON boolean: GetBoolean throws on a string or a
        // number.
        using (var prefs = JsonDocument.Parse(File.ReadAllBytes(run.PathOf("data/corsa-preferences.json"))))
            Assert.True(prefs.RootElement.GetProperty("fullscreen").GetBoolean());
    }

    /// <summary>
    /// The shapes run from 5:1 wide to 3:16 tall, so a layout that scales by width alone or by
    /// height alone would push some button out of the window.
    /// </summary>
    [Theory]
    [InlineData("1200x300")]
    [InlineData("2000x400")]
    [InlineData("300x1600")]
    public void AVeryWideOrTallWindowKeepsTheMenuAndSettingsWithinReach(string size)
    {
        using var run = new CorsaRun(gameScenes: true);
        // Each click fails when its button is off the screen or covered at its centre.
        Passes(run.Script("""
            wait 1.2
            click "Levels"
            click "Back"
            click "Settings"
            click SettingsPanel/MusicDown
            click "Fullscreen: Off"
            click "Reset progress"
            click "Cancel"
            click "Back"
            click "Levels"
            click "Level 1"
            until scene == "Level1" within 3
            click "Play"
            """, "--scene", "Menu", "--window", size));
    }

    [Fact]
    public void ATinyWindowStillRunsTheMenuAndALevel()
    {
        using var run = new CorsaRun(gameScenes: true);
        // At 16 by 16 pixels the script uses keys only and makes no claim about the layout, just
        // that the menu loads the level and a run is still going after a second.
        Passes(run.Script("""
            wait 1.2
            key Return
            until scene == "Level1" within 3
            key Return
            wait 1
            expect #Player:PlayerScript.gameIsOn == true
            """, "--scene", "Menu", "--window", "16x16"));
    }

    [Fact]
    public void ResetProgressAsksFirstThenDeletesOnlyTheProgressKeys()
    {
        using var run = new CorsaRun(gameScenes: true);
        // The values are set before Menu is loaded, so the scene starts with them in place. Cancel
        // must leave gamesPlayed at 7. Reset then removes the five progress keys but keeps
        // Player1, which is a name and not progress. With levelReached gone, level 2 is locked
        // again although 4 had been reached, and level 1 stays open.
        Passes(run.Script("""
            set int gamesPlayed 7
            set int highCoin 120
            set int highScore 30
            set int highScore6 12
            set int levelReached 4
            set string Player1 "Anna"
            load Menu
            wait 1.2
            click "Settings"
            click "Reset progress"
            click "Cancel"
            expect store.int gamesPlayed == 7
            click "Reset progress"
            click "Reset"
            expect SettingsPanel:SettingsPanel.confirm.activeSelf == false
            expect store.has gamesPlayed == false
            expect store.has highCoin == false
            expect store.has highScore == false
            expect store.has highScore6 == false
            expect store.has levelReached == false
            expect store.string Player1 == "Anna"
            key Escape
            click "Levels"
            expect LevelsPanel/LevelButtons/LevelButton2:Button.interactable == false
            expect LevelsPanel/LevelButtons/LevelButton1:Button.interactable == true
            """, "--scene", "Menu"));
    }
}

[Collection("Game")]
public class PauseSettingsTests
{
    [Fact]
    public void SettingsOpenFromThePausePanelAndEscStepsBackToItBeforeResuming()
    {
        using var run = new CorsaRun(gameScenes: true);
        // Escape acts on the topmost panel: with the settings open it closes them and isPaused
        // stays true, and only with the pause panel on top does it resume. That is why the script
        // ends with two Escapes. P resumes from either panel at once.
        var r = run.Script("""
            key Return
            wait 0.3
            key Escape
            expect #Player:PlayerScript.isPaused == true
            click "Settings"
            expect SettingsPanel.activeSelf == true
            click SettingsPanel/MusicDown
            expect SettingsPanel/MusicValue:Text.text == "90 %"
            key Escape
            expect #Player:PlayerScript.isPaused == true
            expect PausePanel.activeSelf == true
            click "Settings"
            # P resumes the run, and the settings go with the pause panel
            key P
            frames 1
            expect #Player:PlayerScript.gameIsOn == true
            expect #Player:PlayerScript.pausePanel.activeSelf == false
            # paused again, the pause panel's own Settings button is not under a settings panel left open
            key P
            click "Settings"
            key Escape
            key Escape
            expect #Player:PlayerScript.gameIsOn == true
            """);
        Assert.True(r.Code == 0, r.Err);
    }
}

[Collection("Game")]
public class LevelPanelKeysTests
{
    /// <summary>
    /// The last steps show that Return in the levels panel starts a run directly, with no click on
    /// Play, and that it counts as one game.
    /// </summary>
    [Fact]
    public void EscBacksOutOfALevelsLevelsCreditsAndShopPanelsAndEnterPressesTheirDefaults()
    {
        using var run = new CorsaRun(gameScenes: true);
        // Each click fails while the panel before it still covers the start panel's buttons.
        var r = run.Script("""
            click "Levels"
            expect #Player:PlayerScript.levelPanel.activeSelf == true
            key Escape
            expect #Player:PlayerScript.levelPanel.activeSelf == false
            click "Credits"
            key Escape
            expect #Player:PlayerScript.creditsPanel.activeSelf == false
            click "Shop"
            key Escape
            expect #Player:PlayerScript.shopPanel.activeSelf == false
            expect #Player:PlayerScript.startPanel.activeSelf == true
            click "Levels"
            key Return
            expect #Player:PlayerScript.gameIsOn == true
            expect store.int gamesPlayed == 1
            """);
        Assert.True(r.Code == 0, r.Err);
    }
}
