using Model;
using Vorel;

namespace Game.Tests.Data;

/// <summary>The device's options over its save files: what the login applies is what the options screen sends back.</summary>
public sealed class DeviceOptionsTests : DataTest
{
    [Fact]
    public void Every_option_the_server_sends_is_saved_on_the_device_and_comes_back_in_the_request()
    {
        // Each switch the opposite of the device's default and each number off its default, so every field moves.
        var defaults = UserOptions.CreateRequestData(DeviceOptions.Instance);
        var options = new UserOptions { bgm_volume = 37, voice_volume = 41, se_volume = 53, davu_voice_volume = 29 };
        foreach (var f in typeof(ApiCall.UpdateOptionsRequest).GetFields())
        {
            var target = typeof(UserOptions).GetField(f.Name);
            if (target is null || f.Name.EndsWith("_volume", StringComparison.Ordinal)) continue;
            if (f.FieldType == typeof(bool)) target.SetValue(options, !(bool)f.GetValue(defaults)!);
            else if (f.FieldType == typeof(int)) target.SetValue(options, (int)f.GetValue(defaults)! + 2);
        }
        options.LocalSave(DeviceOptions.Instance);

        // A later run reads the files afresh.
        GameData.Instance.ClearCache();
        Assert.Equal(0.37f, GameData.VolumeBGM);
        Assert.Equal(options.remember_quest_deck, DeckSelectData.DetailRecord);
        var request = UserOptions.CreateRequestData(DeviceOptions.Instance);
        var differ = typeof(ApiCall.UpdateOptionsRequest).GetFields()
            .Where(f => typeof(UserOptions).GetField(f.Name) is { } source && f.Name != "hide_world_messages" && !Equals(f.GetValue(request), source.GetValue(options)))
            .Select(f => f.Name).ToList();
        Assert.Empty(differ);
    }

    [Fact]
    public void A_volume_set_without_saving_leaves_the_saved_one()
    {
        DeviceOptions.Instance.SetVolumeSE(0.4f, true);
        DeviceOptions.Instance.SetVolumeSE(0.9f, false);
        Assert.Equal(0.4f, DeviceOptions.Instance.VolumeSE);
    }
}
