using System.Collections;
using AssetLoad;

namespace Vorel;

/// <summary>The static face of the bundle manager that loaders and screens call by bundle name.</summary>
public static class AssetController
{
    private static AssetManager Assets => AssetManager.Instance;

    public static void VersionUpdate() => Assets.VersionUpdate(0);
    public static bool UpdateLock() => Assets.UpdateLock;
    public static bool VersionModified(string assetName) => Assets.VersionModified(assetName, null);
    public static bool VersionModified(string assetName, int version) => Assets.VersionModified(assetName, version, null);
    public static AssetInfo? LZ4AssetInfo(string name) => Assets.LZ4AssetInfo(name);
    public static Dictionary<string, AssetInfo>.ValueCollection AssetInfo => Assets.AssetInfo.Values;

    public static ILoadData Open(string assetName, Action? onFinish) => Assets.AssetOpen(assetName, onFinish);

    /// <summary>
    /// <see cref="Open"/> as a routine for the caller to step inside its own: its end is seen in the step it comes,
    /// not a frame later by a caller polling a flag that another scheduler entry sets.
    /// </summary>
    public static IEnumerator OpenRoutine(string assetName, Action? onFinish) => Assets.Open(new AssetData { name = assetName, progress = -1 }, onFinish, 0);

    public static bool IsOpen(string assetName) => Assets.IsOpen(assetName);

    /// <inheritdoc cref="AssetManager.OnlyClosePauses"/>
    public static bool OnlyClosePauses => Assets.OnlyClosePauses;

    /// <summary>Closes the bundle; the objects already loaded from it stay alive.</summary>
    public static void Detach(string assetName, Action? onFinish) => Assets.AssetClose(assetName, false, onFinish);

    /// <summary><see cref="Detach"/> as a routine to step in place (see <see cref="OpenRoutine"/>).</summary>
    public static IEnumerator DetachRoutine(string assetName) => Assets.Close(assetName, false, false, null);

    /// <summary>Closes the bundle and destroys every object loaded from it.</summary>
    public static void Close(string assetName, Action? onFinish) => Assets.AssetClose(assetName, true, onFinish);

    public static string[]? FileNames(string assetName) => Assets.GetAllAssetNames(assetName);
    public static T? Load<T>(string assetName, string fileName) where T : class => Assets.AssetLoad<T>(assetName, fileName);
    public static T[]? Load<T>(string assetName) where T : class => Assets.AssetLoadAll<T>(assetName);
    public static T[]? LoadSubAsset<T>(string assetName, string fileName) where T : class => Assets.SubAssetLoad<T>(assetName, fileName);

    public static void LoadAsync<T>(string assetName, string fileName, Action<T?> onLoad) where T : class =>
        Assets.AssetLoadAsync(assetName, fileName, onLoad);

    /// <summary><see cref="LoadAsync{T}(string, string, Action{T})"/> as a routine to step in place (see <see cref="OpenRoutine"/>).</summary>
    public static IEnumerator LoadAsyncRoutine<T>(string assetName, string fileName, Action<T?> onLoad) where T : class =>
        Assets.AssetLoadAsyncRoutine(assetName, fileName, onLoad);

    public static void LoadAsync<T>(string assetName, Action<T[]?> onLoad) where T : class => Assets.AssetLoadAllAsync(assetName, onLoad);

    public static IEnumerator LoadAsyncRoutine<T>(string assetName, Action<T[]?> onLoad) where T : class => Assets.AssetLoadAllAsyncRoutine(assetName, onLoad);

    public static void LoadAsyncSubAsset<T>(string assetName, string fileName, Action<T[]?> onLoad) where T : class =>
        Assets.SubAssetLoadAsync(assetName, fileName, onLoad);

    public static IEnumerator LoadAsyncSubAssetRoutine<T>(string assetName, string fileName, Action<T[]?> onLoad) where T : class =>
        Assets.SubAssetLoadAsyncRoutine(assetName, fileName, onLoad);
}
