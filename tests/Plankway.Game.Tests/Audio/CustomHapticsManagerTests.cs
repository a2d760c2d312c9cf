/*
 * Checks the requests CustomHapticsManager sends for each kind of haptic, down to their options.
 * The constructor gives a headless scene a recording backend and a manager, the tests call the
 * manager, and the backend's requests are then read in the order they arrived. The log is shared
 * with the host so that a missing pattern can be seen as a message. One test loads the manager
 * from a JSON template instead, and another runs two scenes side by side.
 */
using Plankway.Platform.Content;
using Plankway.Platform.Diagnostics;
using Plankway.Platform.Haptics;
using Plankway.Platform.Hosting;

namespace Plankway.Game.Tests;

/// <summary>
/// Sharing the collection keeps these tests from running in parallel with others in it, which
/// matters because the manager is also reached through a static Instance.
/// </summary>
[Collection(FreshLaunch.Collection)]
public sealed class CustomHapticsManagerTests : FreshLaunch
{
    private readonly RecordingHapticsBackend _backend = new();
    private readonly GameLog _log = new(sink: null);
    private readonly HeadlessHost _host;
    private readonly CustomHapticsManager _manager;

    public CustomHapticsManagerTests()
    {
        _host = new HeadlessHost(log: _log);
        _host.Scene.Haptics.Backend = _backend;
        _manager = _host.Scene.CreateObject("Haptics").Add<CustomHapticsManager>();
    }

    /// <summary>
    /// Returns the single request sent, and fails if there was none or an extra one, so each caller
    /// also checks the count.
    /// </summary>
    private HapticRequest Only()
    {
        Assert.Equal(1, _backend.Count);
        return _backend[0];
    }

    [Fact]
    public void An_authored_pattern_plays_the_entry_of_its_type_read_from_a_template()
    {
        // The random part of the name keeps runs from sharing a folder; the finally block removes
        // it even when an assertion fails.
        var root = Path.Combine(Path.GetTempPath(), "plankway-haptics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            File.WriteAllText(Path.Combine(root, "Haptics.json"), """
                { "components": [ { "type": "CustomHapticsManager", "hapticItems": [
                    { "Name": "door", "AHAPFile": "{ \"Version\": 1 }",
                      "WaveFormAsset": { "Pattern": [0, 40, 80], "Amplitudes": [0, 200, 90] },
                      "RumbleWaveFormAsset": { "Pattern": [0, 50], "LowFrequencyAmplitudes": [10, 20], "HighFrequencyAmplitudes": [30, 40] } },
                    { "Name": "other", "AHAPFile": "{}" } ] } ] }
                """);
            // The template names its component by type name alone, so the library is given the
            // assemblies in which to look for it.
            var library = new ContentLibrary(root, [typeof(CustomHapticsManager).Assembly, typeof(ContentLibrary).Assembly]);
            // The constructor has already created a manager. The reset lets the one from the
            // template become Instance, which is the one called below.
            MonoSingleton<CustomHapticsManager>.ResetForTests();
            var manager = _host.Scene.Create(library.LoadTemplate("Haptics")).Get<CustomHapticsManager>()!;

            CustomHapticsManager.Instance!.AdvancedHapticPattern(CustomHapticType.DoorOpen);

            var request = Only();
            Assert.Equal(HapticRequestKind.Pattern, request.Kind);
            var pattern = request.Pattern!;
            // DoorOpen gets the first entry, whose Name is door; the second has AHAP text of its
            // own, so a wrong choice would show here.
            Assert.Equal("{ \"Version\": 1 }", pattern.AhapText);
            Assert.Equal([0L, 40, 80], pattern.VibrationTimings);
            Assert.Equal([0, 200, 90], pattern.VibrationAmplitudes);
            Assert.Equal([0L, 50], pattern.RumbleTimings);
            Assert.Equal([10, 20], pattern.RumbleLowFrequency);
            Assert.Equal([30, 40], pattern.RumbleHighFrequency);
            // The template sets no repeat for either waveform, so -1 is what an entry gets when it
            // leaves them out.
            Assert.Equal((-1, -1), (pattern.VibrationRepeat, pattern.RumbleRepeat));
            Assert.Equal(HapticPresetType.LightImpact, request.Options.FallbackPreset);
            // The request carries the template's manager and not the constructor's, which confirms
            // which instance answered.
            Assert.Same(manager, request.Options.TimingComponent);
            Assert.Equal(-1, request.Options.ControllerId);
            Assert.True(request.Options.Threaded);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData(HapticPresetType.Selection)]
    [InlineData(HapticPresetType.LightImpact)]
    [InlineData(HapticPresetType.RigidImpact)]
    [InlineData(HapticPresetType.None)]
    public void A_preset_never_falls_back_to_vibration_nor_rumbles_nor_borrows_a_component(HapticPresetType preset)
    {
        // None is sent on as a request like the other presets, not dropped by the manager.
        _manager.Haptic(preset);

        var request = Only();
        Assert.Equal((HapticRequestKind.Preset, preset), (request.Kind, request.Preset));
        Assert.False(request.Options.FallbackToVibration);
        Assert.False(request.Options.Rumble);
        Assert.Null(request.Options.TimingComponent);
        Assert.Equal(-1, request.Options.ControllerId);
    }

    [Fact]
    public void The_continuous_haptic_always_rumbles_and_stopping_it_stops_the_rumble_too()
    {
        _manager.ContinuousHaptic(0.8f, 0.4f, 1.5f);
        _manager.UpdateContinousHaptic(0.2f, 0.9f);
        Assert.True(_backend.IsContinuousRunning);
        _manager.StopContinous();

        // Three calls must give three requests in call order, so they are read by index and not
        // through Only.
        var (start, update, stop) = (_backend[0], _backend[1], _backend[2]);
        Assert.Equal((HapticRequestKind.ContinuousStart, 0.8f, 0.4f, 1.5f), (start.Kind, start.Intensity, start.Sharpness, start.Duration));
        // The whole options value is compared, so a member not named here must still have its
        // default.
        Assert.Equal(new HapticOptions
        {
            FallbackPreset = HapticPresetType.LightImpact,
            TimingComponent = _manager,
            Rumble = true,
            ControllerId = -1,
            Threaded = true,
            FullIntensity = true,
        }, start.Options);
        Assert.Equal((HapticRequestKind.ContinuousUpdate, 0.2f, 0.9f), (update.Kind, update.Intensity, update.Sharpness));
        // Unlike the start, an update carries no timing component and no FullIntensity.
        Assert.Equal(new HapticOptions { Rumble = true, ControllerId = -1, Threaded = true }, update.Options);
        Assert.Equal(HapticRequestKind.ContinuousStop, stop.Kind);
        Assert.True(stop.Options.Rumble);
        Assert.False(_backend.IsContinuousRunning);
    }

    [Fact]
    public void A_transient_tap_passes_its_magnitude_without_rumble_and_lends_the_manager()
    {
        _manager.StartHaptic(0.6f, 0.3f);

        var request = Only();
        Assert.Equal((HapticRequestKind.Transient, 0.6f, 0.3f), (request.Kind, request.Intensity, request.Sharpness));
        // Rumble and Threaded are left at their default of false here, in contrast to the
        // continuous haptic.
        Assert.Equal(new HapticOptions { TimingComponent = _manager, ControllerId = -1 }, request.Options);
    }

    [Fact]
    public void A_type_without_an_entry_is_reported_and_plays_nothing()
    {
        // The constructor's manager was added in code and never given hapticItems, so the lookup
        // finds nothing: a log message is expected, not an exception.
        _manager.AdvancedHapticPattern(CustomHapticType.DoorOpen);

        Assert.Equal(0, _backend.Count);
        Assert.True(_log.Contains("hapticItems has no entry for DoorOpen"));
    }

    [Fact]
    public void Each_scene_plays_its_haptics_to_its_own_backend()
    {
        var other = new HeadlessHost(log: _log);
        var otherBackend = new RecordingHapticsBackend();
        other.Scene.Haptics.Backend = otherBackend;
        var second = other.Scene.CreateObject("Haptics").Add<CustomHapticsManager>();

        // Both managers are called through their own references, not through Instance, and the
        // newer one goes first. Each backend must then hold exactly its own scene's request.
        second.Haptic(HapticPresetType.Warning);
        _manager.StartHaptic(0.5f, 0.5f);

        Assert.Equal(HapticRequestKind.Transient, Only().Kind);
        Assert.Equal(1, otherBackend.Count);
        Assert.Equal(HapticPresetType.Warning, otherBackend[0].Preset);
    }
}
