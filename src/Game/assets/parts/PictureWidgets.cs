using System.Collections;
using AssetLoad;
using Platform;
using Platform.Bundles;
using Platform.Rendering;
using Platform.Tweening;
using Platform.UI;

// The widgets keep their scene field names (sprite beside Sprite, rTex …).
#pragma warning disable CA1708

namespace Vorel.UI
{
    /// <summary>An image that hides its object while it has no sprite.</summary>
    public class ImageSprite : Image
    {
        public Sprite? sourceImage
        {
            get => Sprite;
            set => sprite = value;
        }

        public Sprite? sprite
        {
            get => Sprite;
            set
            {
                Sprite = value;
                GameObject.SetActive(value is not null);
            }
        }
    }

    /// <summary>
    /// Shows one downloaded icon ("external-icons") in its image: fades it in once the shared cache has it, or
    /// logs when the bundle has no such icon. Every setter shares one cache for the whole run.
    /// </summary>
    public sealed class ExternalIconSetter : Behaviour
    {
        private static readonly EngineLocal<ExternalIconTexture> Shared = new();

        public ExternalIconPartsFile target;
        public Image? image;
        public bool setNativeSize = true;
        public float fadeinTime = -1;

        private IEnumerator? _settingSequence;
        private Tween? _fade;

        public static ExternalIconTexture texture => Shared.Value;
        public RVorelTexture? rTex { get; private set; }

        protected override void Start()
        {
            image ??= GetComponent<Image>();
            if (target == ExternalIconPartsFile.Non || _settingSequence is not null) return;
            _settingSequence = RoutineSteps.Flat(Sequence());
            Step();
        }

        protected override void Update() => Step();

        public void StartSetting(ExternalIconPartsFile target)
        {
            this.target = target;
            _settingSequence = RoutineSteps.Flat(Sequence());
        }

        public void StartSetting(ExternalIconPartsFile target, bool setNativeSize, float fadeinTime)
        {
            this.setNativeSize = setNativeSize;
            this.fadeinTime = fadeinTime;
            StartSetting(target);
        }

        public void SetActive(bool active)
        {
            GameObject.SetActive(true);
            if (image is not null) image.Enabled = active;
        }

        private void Step()
        {
            if (_settingSequence is not null && !_settingSequence.MoveNext()) _settingSequence = null;
        }

        private IEnumerator Sequence()
        {
            if (image is null) yield break;
            var colour = image.Color;
            var alpha = colour.A;
            image.Color = colour.WithAlpha(0);
            var fade = fadeinTime > 0;
            rTex = texture.LoadIcon(target, true, false);
            while (!rTex.complete) yield return null;
            image.Sprite = rTex.TryGetSprite(false);
            if (setNativeSize) image.SetNativeSize();
            if (image.Sprite is null) Log.Error("failer external icon setting. (sprite:" + target + ")");
            if (fade)
            {
                _fade.TryPlayingKill();
                _fade = image.DOFade(alpha, fadeinTime);
            }
            else image.Color = colour.WithAlpha(alpha);
        }
    }
}

namespace ExternalCommons.Assets
{
    /// <summary>Loading a named sprite set from a bundle.</summary>
    public static class SpriteSetLoader
    {
        /// <summary>Opens the bundle, reads the sprite atlas as a set keyed by sprite name, detaches; the set is the last item.</summary>
        public static IEnumerator Load(string bundleName, string assetName)
        {
            var loader = new CommonLoader(bundleName);
            var found = new LoadResult();
            try
            {
                yield return loader.LoadBundle();
                yield return LoadSteps.Drain(loader.LoadAssetAsync<SpriteAtlas>(assetName), found);
            }
            finally
            {
                loader.Detach(null);
            }
            yield return found.Value is SpriteAtlas atlas
                ? new SpriteSet { Datas = [.. atlas.Sprites.Select(s => new SpriteSet.DataPair { Key = s.Name, Valiue = s })] }
                : null;
        }
    }
}
