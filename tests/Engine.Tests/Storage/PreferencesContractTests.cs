/*
 * Holds the rules for a preferences store as tests that a concrete subclass inherits. Each test
 * calls Open for a store, changes it through IPreferences, and reads back both the values and the
 * lines the store logged. Keys share one namespace, and each holds either an integer or a string.
 * A missing key is normal and silent, while a read of the wrong kind is logged.
 */
using RainbowRooms.Engine.Storage;
using RainbowRooms.Engine.Tests.Diagnostics;

namespace RainbowRooms.Engine.Tests.Storage;

/// <summary>What every preferences store does, run once for each kind of store.</summary>
public abstract class PreferencesContractTests
{
    protected LogRecorder Recorder { get; } = new();

    /// <summary>
    /// Must return an empty store that logs to Recorder: the tests count on absent keys at the
    /// start and compare the recorded lines exactly.
    /// </summary>
    protected abstract IPreferences Open();

    [Fact]
    public void IntegersAndStrings_AreDifferentKinds()
    {
        var preferences = Open();
        preferences.SetInt("stars", 3);
        preferences.SetString("language", "French");

        // HasKey answers for either kind, whereas HasInt and HasString also ask which kind is
        // stored.
        Assert.True(preferences.HasKey("stars"));
        Assert.True(preferences.HasInt("stars"));
        Assert.False(preferences.HasString("stars"));
        Assert.True(preferences.HasKey("language"));
        Assert.True(preferences.HasString("language"));
        Assert.False(preferences.HasInt("language"));
        Assert.Equal(3, preferences.GetInt("stars"));
        Assert.Equal("French", preferences.GetString("language"));
        Assert.Empty(Recorder.Lines);
    }

    [Fact]
    public void MissingKey_GivesTheDefaultQuietly()
    {
        var preferences = Open();

        Assert.False(preferences.HasKey("stars"));
        Assert.False(preferences.HasInt("stars"));
        Assert.False(preferences.HasString("stars"));
        Assert.Equal(0, preferences.GetInt("stars"));
        Assert.Equal(7, preferences.GetInt("stars", 7));
        Assert.Equal("", preferences.GetString("language"));
        Assert.Equal("English", preferences.GetString("language", "English"));
        Assert.Empty(Recorder.Lines);
    }

    [Fact]
    public void ReadingTheOtherKind_GivesTheDefaultAndLogsEveryRead()
    {
        var preferences = Open();
        preferences.SetInt("stars", 3);
        preferences.SetString("language", "French");

        // A value of the other kind is neither converted nor thrown on; the caller's default comes
        // back, or 0 when none is given.
        Assert.Equal(5, preferences.GetInt("language", 5));
        Assert.Equal(0, preferences.GetInt("language"));
        Assert.Equal("none", preferences.GetString("stars", "none"));

        // Two reads of the same key give two equal lines, so a store must not report a mismatch
        // just once per key.
        Assert.Equal(
        [
            "preference language holds a string, not an integer",
            "preference language holds a string, not an integer",
            "preference stars holds an integer, not a string",
        ], Recorder.Lines);
    }

    /// <summary>
    /// The old value must go when the kind changes, in both directions; a store with separate
    /// tables for integers and strings would have to clear the other one on each set.
    /// </summary>
    [Fact]
    public void SettingAKey_ReplacesItsKind()
    {
        var preferences = Open();
        preferences.SetInt("Kitchen", 1);
        preferences.SetString("Kitchen", "unlocked");

        Assert.False(preferences.HasInt("Kitchen"));
        Assert.Equal("unlocked", preferences.GetString("Kitchen"));

        preferences.SetInt("Kitchen", 2);

        Assert.False(preferences.HasString("Kitchen"));
        Assert.Equal(2, preferences.GetInt("Kitchen"));
    }

    [Fact]
    public void DeleteAll_ForgetsEveryKey()
    {
        var preferences = Open();
        preferences.SetInt("stars", 3);
        preferences.SetString("language", "French");

        preferences.DeleteAll();

        Assert.False(preferences.HasKey("stars"));
        Assert.False(preferences.HasKey("language"));
    }
}
