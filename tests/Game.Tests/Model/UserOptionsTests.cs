/*
 * Checks how saved user options reach the device and come back as an update request. LocalSave
 * writes a UserOptions to a device, and CreateRequestData builds the request from the device
 * alone, so a value returns only if it was really applied. A recording device stands in for the
 * real one. The option names are read by reflection, which brings a newly added switch or request
 * key under test without editing a list.
 */
using System.Reflection;
using Model;
using Game.Tests.Support;
using Vorel;

namespace Game.Tests.Model;

public class UserOptionsTests
{
    [Theory]
    [InlineData(0.53f, 53)] // 0.53f times 100 in float is 52.999996
    [InlineData(0.59f, 59)]
    [InlineData(0.29f, 29)] // 28 when multiplied in double
    [InlineData(0.557f, 55)] // truncated, not rounded
    [InlineData(0.999f, 99)]
    [InlineData(1f, 100)]
    [InlineData(0f, 0)]
    [InlineData(1.5f, 100)]
    [InlineData(-0.2f, 0)]
    [InlineData(float.NaN, 0)]
    public void A_device_volume_becomes_a_truncated_percentage(float volume, int expected) =>
        Assert.Equal(expected, UserOptions.ToPercent(volume));

    /// <summary>
    /// Plain truncation would lose a step here: 53 becomes 0.53f, and 0.53f times 100 is 52.999996,
    /// which cuts to 52. All 101 whole percentages must return unchanged.
    /// </summary>
    [Fact]
    public void Every_stored_percentage_survives_the_trip_through_the_device()
    {
        var lost = Enumerable.Range(0, 101).Where(p => UserOptions.ToPercent(UserOptions.ToVolume(p)) != p).ToList();
        Assert.Empty(lost);
    }

    [Fact]
    public void Applying_sets_the_four_volumes_saved_in_their_order()
    {
        var device = new RecordingDeviceOptions();
        // Four different values, so two swapped channels cannot go unnoticed. The recorded calls
        // also pin the order: BGM, Voice, SE, Davu.
        new UserOptions { bgm_volume = 55, voice_volume = 53, se_volume = 10, davu_voice_volume = 100 }.LocalSave(device);
        Assert.Equal(["BGM 0.55 True", "Voice 0.53 True", "SE 0.1 True", "Davu 1 True"], device.VolumeCalls);

        var request = UserOptions.CreateRequestData(device);
        Assert.Equal((55, 53, 10, 100), (request.bgm_volume, request.voice_volume, request.se_volume, request.davu_voice_volume));
    }

    public static TheoryData<string> Switches()
    {
        var data = new TheoryData<string>();
        // Takes the bool fields and those int fields that are not volumes, which have their own
        // test above. Inherited fields are left out.
        foreach (var f in typeof(UserOptions).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            if (f.FieldType == typeof(bool) || (f.FieldType == typeof(int) && !f.Name.EndsWith("_volume", StringComparison.Ordinal)))
                data.Add(f.Name);
        return data;
    }

    // One option set at a time: its value must come back in its own request key and in no other.
    [Theory]
    [MemberData(nameof(Switches))]
    public void An_option_goes_to_its_own_device_setting_and_back(string name)
    {
        var options = new UserOptions();
        var field = typeof(UserOptions).GetField(name)!;
        // The value has to differ from what a fresh device reports, or the option would not show
        // up as changed.
        field.SetValue(options, field.FieldType == typeof(bool) ? true : 7);
        var device = new RecordingDeviceOptions();
        options.LocalSave(device);
        var request = UserOptions.CreateRequestData(device);

        // Compares with the request of an untouched device. This also requires that saving the
        // other options at their defaults leaves their keys as they were. The request token is
        // skipped because it is no option.
        var changed = typeof(ApiCall.UpdateOptionsRequest).GetFields()
            .Where(f => f.Name != nameof(ApiCall.ApiRequest.request_token))
            .Where(f => !Equals(f.GetValue(request), f.GetValue(UserOptions.CreateRequestData(new RecordingDeviceOptions()))))
            .Select(f => f.Name).ToList();
        // Saving these two leaves the request as it was. hide_world_messages still has a request
        // key, as the next test shows, while limited_multi_frame_option has none.
        var notApplied = name is "hide_world_messages" or "limited_multi_frame_option";
        Assert.Equal(notApplied ? [] : [name], changed);
    }

    [Fact]
    public void The_request_carries_every_option_key_but_the_premium_frame_offer()
    {
        // Both lists are sorted because reflection promises no field order; only the names have to
        // match.
        var optionKeys = typeof(UserOptions).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Select(f => f.Name).Where(n => n != "limited_multi_frame_option").Order(StringComparer.Ordinal);
        var requestKeys = typeof(ApiCall.UpdateOptionsRequest).GetFields()
            .Select(f => f.Name).Where(n => n != nameof(ApiCall.ApiRequest.request_token)).Order(StringComparer.Ordinal);
        Assert.Equal(optionKeys, requestKeys);
    }
}
