#!/usr/bin/env bash
# Renames the one-letter static accessors and helpers of src/ to names that say what they give. Safe to run again
# (after a merge brings back an old name in one of these files): it renames what is left and changes nothing else.
# Each rename is limited to its class's files (the accessors are private or file-internal) and to the bare name: a name
# after a dot, inside a word or inside quotes is left alone.
set -euo pipefail
cd "$(dirname "$0")/.."

rename() { # FILE OLD NEW [WHAT MAY FOLLOW]
    [ -f "$1" ] || { echo "missing: $1" >&2; return 0; }
    # Comments and plain string literals are kept as they are; an interpolated string's holes are code.
    OLD="$2" NEW="$3" NEXT="${4:-(?!\w)}" perl -pi -e '
        next if m{^\s*//};
        s{("(?:[^"\\]|\\.)*"|\x27(?:[^\x27\\]|\\.)*\x27|//.*$)|(?<![\w.\$@])\Q$ENV{OLD}\E(?=$ENV{NEXT})}{defined $1 ? $1 : $ENV{NEW}}ge
            unless /\$"/;
        s{(?<![\w.\$@"])\Q$ENV{OLD}\E(?=$ENV{NEXT})}{$ENV{NEW}}g if /\$"/;
    ' "$1"
}

# One run's state: "this run's" values.
for f in src/Game/assets/Downloader.cs src/Game/assets/HTTP.cs src/Game/api/VorelConfig.cs src/Game/shell/scene/Executer.cs \
         src/Game/shell/scene/FloatingSceneManager.cs src/Game/shell/front/Leaflet.cs src/Game/shell/front/Notice.cs \
         src/Game/data/stores/UserManager.cs src/Game/data/device/Notification.cs src/Game/data/device/AndroidPlugins.cs \
         src/Game/core/helpers/VorelUtil.cs src/Game/core/ui/widgets/IconAtlas.cs src/Game/screens/downloader/task/FileManager.cs \
         src/Game/data/device/VorelConfig.Device.cs src/Game/data/stores/UserManager.Patches.cs; do
    rename "$f" S ThisRun
done

# The player record: one that must be there (it throws when none is stored yet) and one that may be empty.
for f in src/Game/data/stores/UserManager.cs src/Game/data/stores/UserManager.Patches.cs; do
    rename "$f" D RequiredRecord
    rename "$f" R RecordOrEmpty
done

# Aliases of the instance itself: the alias goes, its uses say Instance.
perl -0pi -e 's/^[ \t]*private static UserData I => Instance;\n([ \t]*\n)?//m' src/Game/data/stores/UserData.cs
rename src/Game/data/stores/UserData.cs I Instance
rename src/Game/data/stores/UserData.DeckRules.cs I Instance
perl -0pi -e 's/^[ \t]*private static GameData I => Instance;\n([ \t]*\n)?//m' src/Game/data/files/GameData.cs
rename src/Game/data/files/GameData.cs I Instance

rename src/Game/data/stores/MasterData.cs S LoadedSet
rename src/Game/assets/AssetController.cs M Assets
rename src/Game/shell/sound/SoundController.cs M Sounds
rename src/Game/assets/characters/CharacterPictures.cs D StartDownload
rename src/Game/battle/BattleMath.cs I ItemValue
rename src/Game/screens/potential/ui/Lists.cs D Invariant
rename src/Platform/Bones/BoneFigure.cs R RectOf

# The static facades over the running engine.
rename src/Platform/Core/Services.cs I RunningInput
rename src/Platform/Core/Services.cs S RunningScreen
# (KeyCode.A is declared in the same file: only a use followed by a dot or the declaration's arrow is the accessor.)
rename src/Platform/Core/Services.cs A RunningApp '\s*(?:\.|=>)' 
rename src/Platform/Core/Clock.cs T RunningClock
rename src/Platform/Scenes/SceneManager.cs R RunningScenes
