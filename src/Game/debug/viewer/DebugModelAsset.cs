using System.Collections;
using AssetLoad;
using Platform;
using Platform.Animation;
using Vorel;

namespace DebugScene;

/// <summary>The character-model viewer's store: the one model loaded, with its motion set.</summary>
public sealed class DebugModelAsset
{
    /// <summary>A model's loaders and what was read from them.</summary>
    public sealed class LoadedModel
    {
        public CharacterModelParts? modelAsset;
        public CharacterMotionParts? motionAsset;
        public Platform.Models.ModelBuilder.ModelDocument? model;
        public AnimatorController? controller;

        /// <summary>Each loader present gives its bundle back; the record forgets all four.</summary>
        public void Close()
        {
            modelAsset?.Close(null);
            motionAsset?.Close(null);
            modelAsset = null;
            motionAsset = null;
            model = null;
            controller = null;
        }
    }

    public LoadedModel? Loaded { get; set; }

    /// <summary>The model and its motion set into <see cref="Loaded"/>; what the record already holds it keeps.</summary>
    public IEnumerator LoadCharacter(int modelId, int motionId)
    {
        Loaded ??= new LoadedModel();
        var record = Loaded;
        if (record.modelAsset is null)
        {
            record.modelAsset = new CharacterModelParts(modelId);
            var open = record.modelAsset.LoadBundle();
            yield return open;
            var found = new LoadResult();
            var load = LoadSteps.Drain(record.modelAsset.LoadModelAsync(), found);
            yield return load;
            record.model = found.Value as Platform.Models.ModelBuilder.ModelDocument;
            if (record.model is null) Log.Warning($"Debug viewer: no model in {record.modelAsset.FileName}");
        }
        if (record.motionAsset is null)
        {
            var motion = LoadMotion(motionId);
            yield return motion;
        }
    }

    /// <summary>The motion set of the id (bundle and animator controller) as the record's.</summary>
    public IEnumerator LoadMotion(int motionId)
    {
        Loaded ??= new LoadedModel();
        var record = Loaded;
        record.motionAsset = new CharacterMotionParts(motionId);
        var open = record.motionAsset.LoadBundle();
        yield return open;
        var found = new LoadResult();
        var load = LoadSteps.Drain(record.motionAsset.LoadAnimatorAsync(), found);
        yield return load;
        record.controller = found.Value as AnimatorController;
    }

    public void Clear()
    {
        Loaded?.Close();
        Loaded = null;
    }
}
