using Snowyard.Engine;
using Snowyard.Game;
using Snowyard.Game.Tests.GamePlay;
using Snowyard.Kits.Controls;
using Snowyard.Kits.Vehicles;

namespace Snowyard.Game.Tests.Flow;

/// <summary>The first-level hints: moved on by what the player does, skippable, and not shown again once done.</summary>
public sealed class TutorialTests : IDisposable
{
    private GamePlayRun? _run;

    public TutorialTests()
    {
        VehicleSceneManager.RegisterPlayerVehicle(null);
    }

    public void Dispose()
    {
        _run?.Dispose();
    }

    private static Tutorial Tutorial => ExcavatorManager.instance!.GetComponent<Tutorial>()!;

    [Fact]
    public void A_step_waits_for_the_players_action_not_for_time()
    {
        _run = new GamePlayRun(7);
        var run = _run;
        run.Play();
        var hint = run.Component<Text>("Hint");
        run.Run(8f); // standing still: the first hint stays however long it takes
        Assert.Equal(0, Tutorial.Current);
        Assert.True(run.Object("TutorialPanel").ActiveInHierarchy);
        Assert.Equal("Hold W to drive to the flag", hint.Content);
        Assert.Equal("1 / 2", run.Component<Text>("TipStep").Content);

        run.Host.Input.SetKey(KeyCode.W, true);
        for (int i = 0; i < 600 && Tutorial.Current == 0; i++) run.Step();
        Assert.Equal(1, Tutorial.Current);
        Assert.Equal("Steer with A and D", hint.Content);

        run.Host.Input.SetKey(KeyCode.D, true);
        for (int i = 0; i < 600 && Tutorial.Current == 1; i++) run.Step();
        run.Host.Input.SetKey(KeyCode.W, false);
        run.Host.Input.SetKey(KeyCode.D, false);
        Assert.Equal(-1, Tutorial.Current);
        run.Step();
        Assert.False(run.Object("TutorialPanel").ActiveSelf);
        Assert.Equal(1, SavedSettings.GetInt(Tutorial.DoneKey(7)));
    }

    [Fact]
    public void An_operating_step_needs_the_control_held_and_the_panel_hides_behind_the_pause()
    {
        _run = new GamePlayRun(20);
        var run = _run;
        run.Play();
        run.Host.Input.SetKey(KeyCode.W, true);
        for (int i = 0; i < 600 && Tutorial.Current == 0; i++) run.Step();
        run.Host.Input.SetKey(KeyCode.W, false);
        Assert.Equal(1, Tutorial.Current);
        run.Host.Input.SetKey(KeyCode.Space, true); // stop short of the drop zone; the hints are about the forks now
        run.Hold(KeyCode.S, 20);
        run.Hold(KeyCode.R, 40); // R raises the forks only through the fork buttons, which show under the pallet
        run.Hold(KeyCode.PageUp, 10); // a tap is not yet raising the forks
        run.Run(3f);
        Assert.Equal(1, Tutorial.Current);
        run.Hold(KeyCode.PageUp, 40);
        run.Step();
        Assert.Equal(2, Tutorial.Current);

        run.Host.Input.SetKey(KeyCode.Space, false);
        run.Tap("PauseBtn");
        Assert.False(run.Object("TutorialPanel").ActiveSelf);
        run.Tap("ResumeBtn");
        run.Step();
        Assert.True(run.Object("TutorialPanel").ActiveSelf);
    }

    [Fact]
    public void The_dig_hints_follow_the_arm_controls_a_key_or_a_stick_alike()
    {
        _run = new GamePlayRun(13);
        var run = _run;
        run.Play();
        run.Step(2);
        if (run.Object("startpanal").ActiveInHierarchy) run.Tap("StartOk");
        if (GlobalScripts.OnRCC) run.Press(KeyCode.Tab);
        run.Step(2);
        Assert.Equal(1, Tutorial.Current);
        Assert.Equal("Lower the boom with S", run.Component<Text>("Hint").Content);
        run.Hold(KeyCode.W, 40); // raising is not what it asks
        Assert.Equal(1, Tutorial.Current);
        run.Hold(KeyCode.S, 90); // the boom turns round from raising, then comes down
        run.Step();
        Assert.Equal(2, Tutorial.Current);
        // The swing from a gamepad's right stick, as a player with a pad would do it.
        run.Host.Input.SetAxis(Snowyard.Kits.Controls.GamepadAxes.RightX, 0.8f);
        run.Step(40);
        run.Host.Input.SetAxis(Snowyard.Kits.Controls.GamepadAxes.RightX, 0f);
        run.Step();
        Assert.Equal(3, Tutorial.Current);
        run.Hold(KeyCode.Q, 40);
        run.Step();
        Assert.Equal(-1, Tutorial.Current);
    }

    [Fact]
    public void A_hint_whose_state_is_already_there_is_passed_and_never_asks_for_it()
    {
        _run = new GamePlayRun(13);
        var run = _run;
        run.Play();
        run.Step(2);
        if (run.Object("startpanal").ActiveInHierarchy) run.Tap("StartOk");
        if (GlobalScripts.OnRCC) run.Press(KeyCode.Tab);
        run.Step(2);
        var hint = run.Component<Text>("Hint");
        // The boom all the way down before its hint is done with: the swing is next.
        run.Hold(KeyCode.S, 150);
        run.Step();
        Assert.Equal(2, Tutorial.Current);
        Assert.Equal("Swing the cab with A and D", hint.Content);
        // The bucket curled in full while the swing is still asked for...
        run.Hold(KeyCode.Q, 150);
        Assert.Equal(2, Tutorial.Current);
        // ...so once the cab has swung, "Curl the bucket" is never shown over the curled bucket.
        var seen = new List<string>();
        run.Host.Input.SetKey(KeyCode.D, true);
        for (int i = 0; i < 120 && Tutorial.Current == 2; i++) run.Step();
        run.Host.Input.SetKey(KeyCode.D, false);
        for (int i = 0; i < 5; i++)
        {
            run.Step();
            seen.Add(hint.Content);
        }
        Assert.Equal(-1, Tutorial.Current);
        Assert.DoesNotContain(seen, t => t.StartsWith("Curl the bucket", StringComparison.Ordinal));
        Assert.False(run.Object("TutorialPanel").ActiveSelf);
    }

    [Fact]
    public void The_hints_name_the_players_own_keys_and_the_control_shown_on_screen()
    {
        // The player's keys: throttle on I, steering on J and L.
        _run = new GamePlayRun(7);
        var run = _run;
        // As the key page sets them: the player's key for each half, the gamepad's kept.
        var s = PlayerSettings.Current;
        s.SetBinding(BindingNames.Throttle, Rebinding.WithKey(s.Bindings.Get(BindingNames.Throttle)!, BindingHalf.Positive, KeyCode.I));
        s.SetBinding(BindingNames.Steer, Rebinding.WithKey(s.Bindings.Get(BindingNames.Steer)!, BindingHalf.Negative, KeyCode.J));
        s.SetBinding(BindingNames.Steer, Rebinding.WithKey(s.Bindings.Get(BindingNames.Steer)!, BindingHalf.Positive, KeyCode.L));
        run.Play();
        run.Step(2);
        var hint = run.Component<Text>("Hint");
        // Folded on a computer: the keys.
        Assert.True(run.Object("Key Strip").ActiveInHierarchy);
        Assert.Equal("Hold I to drive to the flag", hint.Content);
        Assert.StartsWith("I/S gas, brake   J/L steer", run.Object("Key Strip").GetComponentInChildren<Text>()!.Content);
        // The wheel on screen: the wheel and its pedal.
        var selector = run.Object("RCCCanvas").GetComponent<Snowyard.Kits.Controls.ControlStyleSelector>()!;
        selector.SetStyle((int)Snowyard.Kits.Controls.DrivingStyle.Wheel);
        run.Step(2);
        Assert.Equal("Hold the Gas pedal to drive to the flag", hint.Content);
        Assert.Equal("Steer with the wheel", run.Object("RCCObj3").GetComponentInChildren<Text>()!.Content);
        selector.SetStyle((int)Snowyard.Kits.Controls.DrivingStyle.Joystick);
        run.Step(2);
        Assert.Equal("Hold the stick pushed up to drive to the flag", hint.Content);
        Assert.Equal("Steer with the stick", run.Object("RCCObj3").GetComponentInChildren<Text>()!.Content);
        // Driven on the keys, the controls fold and the hint names the keys again.
        run.Hold(KeyCode.I, 120);
        for (int i = 0; i < 600 && Tutorial.Current == 0; i++) run.Step();
        Assert.Equal(1, Tutorial.Current);
        Assert.True(run.Object("Key Strip").ActiveInHierarchy);
        Assert.Equal("Steer with J and L", hint.Content);
    }

    [Fact]
    public void Skipped_or_done_hints_are_not_shown_again()
    {
        _run = new GamePlayRun(13);
        _run.Play();
        _run.Step(2);
        if (_run.Object("startpanal").ActiveInHierarchy) _run.Tap("StartOk");
        _run.Step(2);
        _run.Tap("SkipTutorialBtn");
        Assert.Equal(-1, Tutorial.Current);
        Assert.Equal(1, SavedSettings.GetInt(Tutorial.DoneKey(13)));
        Assert.Equal(0, SavedSettings.GetInt(Tutorial.DoneKey(7)));
        _run.Dispose();

        _run = new GamePlayRun(13, host => host.Settings.SetInt(Tutorial.DoneKey(13), 1));
        _run.Play();
        _run.Run(2f);
        Assert.Equal(-1, Tutorial.Current);
        Assert.False(_run.Object("TutorialPanel").ActiveSelf);
    }
}
