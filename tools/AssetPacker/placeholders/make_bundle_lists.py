import json, os
# Writes the placeholder bundle lists of content/assets/bundles (families, parts, characters); run after changing it.
out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "..", "content", "assets", "bundles")
def pic(name, w, h, label, caption="{id}", hue=None, store=None, sil=None, kind="picture"):
    a = {"kind": kind, "name": name, "width": w, "height": h, "label": label, "caption": caption}
    if hue: a["hue"] = hue
    if store: a["store"] = store
    if sil: a["silhouette"] = sil
    return a
def fam(name, ids, assets, removable=True):
    return {"name": name, "ids": ids, "version": 1, "removable": removable, "assets": assets}
def one(name, assets, removable=True):
    return {"name": name, "version": 1, "removable": removable, "assets": assets}
def write(fname, comment, bundles):
    with open(os.path.join(out, fname), "w") as f:
        f.write("{\n  // " + comment + "\n  \"bundles\": [\n")
        f.write(",\n".join("    " + json.dumps(b, ensure_ascii=False) for b in bundles))
        f.write("\n  ]\n}\n")

W = [1, 2, 3, 101]
# weapon spirits: every kind of one id shares the hue "weapon-{id}"
wk = [("card","weapon-card-{id}","card",240,320,"魔剣 カード","bytes"),
      ("stand_s","weapon-stand-s-{id}","stand_s",128,128,"魔剣 S",None),
      ("stand_battle","weapon-stand-battle-{id}","stand_battle",256,256,"魔剣 戦闘",None),
      ("stand_m","weapon-stand-m-{id}","stand_m",256,256,"魔剣 顔",None),
      ("stand_ll","weapon-stand-ll-{id}","stand_ll",480,720,"魔剣 立ち絵",'bytes'),
      ("damage_s","weapon-damage-s-{id}","damage_s",128,128,"魔剣 破損S",None),
      ("damage_battle","weapon-damage-battle-{id}","damage_battle",256,256,"魔剣 破損戦闘",None),
      ("damage_m","weapon-damage-m-{id}","damage_m",256,256,"魔剣 破損顔",None),
      ("damage_ll","weapon-damage-ll-{id}","damage_ll",480,720,"魔剣 破損立ち絵",'bytes'),
      ("name","weapon-name-{id}","name",320,80,"{weapon_name}",None),
      ("serif","weapon-serif-{id}","serif",384,96,"魔剣 セリフ",None)]
bundles = [fam(b, W, [pic(a, w, h, l, "{id}", "weapon-{id}", st, "figure")]) for (_, b, a, w, h, l, st) in wk]
bundles.append(fam("weapon-atlas-{id}", W, [{"kind": "boneAtlas", "name": "weapon_{id}", "file": "bones/atlases/weapon.json"}]))
# the older all-in-one bundle of one id
bundles.append(fam("weapon-{id}", [7], [pic(a, w, h, "旧 " + l, "{id}", "weapon-{id}", st, "figure") for (_, _, a, w, h, l, st) in wk]))
write("weapons.json", "Weapon spirits' pictures: one bundle per kind and id; the kinds of one id share a hue.", bundles)

J = [1, 2, 1001]
jk = [("thumbnail",128,128,"ジョブ サムネ"),("stand",256,384,"ジョブ 立ち絵"),("stand_m",256,256,"ジョブ 立ち絵M"),("stand_ll",480,720,"ジョブ 立ち絵LL"),("battle",256,256,"ジョブ 戦闘"),("circle",128,128,"ジョブ 丸")]
bundles = [fam("npc-" + a.replace("_","-") + "-{id}" if a != "thumbnail" else "npc-thumbnail-{id}", J, [pic(a, w, h, l, "{id}", "npc-{id}", None, "figure")]) for (a, w, h, l) in jk]
bundles.append(fam("npc-atlas-{id}", sorted(J + [3]), [{"kind": "boneAtlas", "name": "npc_{id}", "file": "bones/atlases/npc_1001.json"}]))
bundles.append(fam("enemy-npc-atlas-{id}", [1, 2], [{"kind": "boneAtlas", "name": "enemy_npc_{id}", "file": "bones/atlases/npc_1001.json"}]))
bundles.append(fam("enemy-npc-{id}", [1], [{"kind": "boneAtlas", "name": "enemy_npc_{id}", "file": "bones/atlases/npc_1001.json"}]))
bundles.append(fam("npc-{id}", [1], [pic(a, w, h, "旧 " + l, "{id}", "npc-{id}", None, "figure") for (a, w, h, l) in jk]))
write("jobs.json", "Jobs' (partner characters') pictures and atlases.", bundles)

# motions, models and effects
M = [1, 2, 3, 105]
bundles = [one("npc-motion-0", [pic("motion_base", 64, 64, "モーション", "0")])]
bundles.append(fam("npc-motion-{id}", M, [{"kind": "figure", "name": "npc_motion_{id}", "file": "bones/fighter.json"},
    {"kind": "boneAtlas", "name": "figure", "file": "bones/atlases/figure.json", "sheet": "bones/figure"}, {"kind": "boneAtlas", "name": "weapon_motion_0", "file": "bones/atlases/weapon_motion_0.json", "sheet": "bones/weapon_motion_0"}]))
bundles.append(fam("enemy-npc-motion-{id}", M, [{"kind": "figure", "name": "enemy_npc_motion_{id}", "file": "bones/fighter.json"},
    {"kind": "boneAtlas", "name": "figure", "file": "bones/atlases/figure.json", "sheet": "bones/figure"}, {"kind": "boneAtlas", "name": "weapon_motion_0", "file": "bones/atlases/weapon_motion_0.json", "sheet": "bones/weapon_motion_0"}]))
for n in ["bones/figure", "bones/weapon_motion_0"]:
    pass
C = [1, 2, 3]
for kind, label in [("stand", "魔剣モデル"), ("damage", "破損モデル")]:
    bundles.append(fam("v222-weapon-" + kind + "-model-{id}", C, [{"kind": "model", "name": "ImportModel", "file": "models/sample.json"},
        pic("models/sample_0", 256, 256, label, "{id}", "weapon-{id}")]))
    bundles.append(fam("v222-weapon-" + kind + "-motion-{id}", C, [{"kind": "animator", "name": "Animator", "file": "animators/GirlModel.json"}]))
bundles.append(fam("lumiva-model-{id4}", [7], [{"kind": "model", "name": "ImportModel", "file": "models/sample.json"}, pic("models/sample_0", 256, 256, "イベントキャラ", "{id}")]))
bundles.append(fam("lumiva-motion-{id4}", [7], [{"kind": "animator", "name": "Animator", "file": "animators/GirlModel.json"}]))
bundles.append(one("effect-pd-0", [pic("drive_base", 64, 64, "ドライブ", "0")]))
bundles.append(fam("effect-pd-{id}", [3, 5], [{"kind": "figure", "name": "effect", "file": "bones/fighter.json"}, {"kind": "boneAtlas", "name": "figure", "file": "bones/atlases/figure.json", "sheet": "bones/figure"}, {"kind": "boneAtlas", "name": "weapon_motion_0", "file": "bones/atlases/weapon_motion_0.json", "sheet": "bones/weapon_motion_0"}]))
bundles.append(fam("enemy-{id}", [1, 2, 3], [{"kind": "figure", "name": "enemy_{id}", "file": "bones/fighter.json"}, {"kind": "boneAtlas", "name": "figure", "file": "bones/atlases/figure.json", "sheet": "bones/figure"}, {"kind": "boneAtlas", "name": "weapon_motion_0", "file": "bones/atlases/weapon_motion_0.json", "sheet": "bones/weapon_motion_0"}]))
write("characters.json", "Character models, their motions, fighter motions, drive effects and enemies.", bundles)

# keyed pictures
I = [1, 2, 3, 4, 5, 6, 2003, 5001]
bundles = [fam("item-icon-{id}", I, [pic("icon", 128, 128, "アイテム", "{id}", "item", None, "diamond"),
    pic("icon_large", 256, 256, "アイテム 大", "{id}", "item", None, "diamond"), pic("icon_small", 64, 64, "", "{id}", "item", None, "diamond"),
    pic("skill_icon", 128, 128, "スキル素材", "{id}", "item", None, "circle")])]
bundles.append(one("item-icon-none", [pic("icon_0", 128, 128, "未登録", "?", "item-none", None, "circle")]))
keyed = [
 ("area-banner-{id}", "banner_quest", 480, 120, "エリア バナー", "area"),
 ("area-confirm-{id}", "confirm_quest", 480, 200, "エリア 確認", "area"),
 ("area-advent-{id}", "banner", 480, 120, "降臨", "area"),
 ("area-filter-{id}", "btn_scroll", 200, 64, "エリア 絞込", "area"),
 ("area-logo-{id}", "multi_logo", 256, 128, "マルチ ロゴ", "area"),
 ("emblem-title-icon-{id}", "title_icon", 128, 128, "紋章 称号", "emblem"),
 ("emblem-icon-1-{id}", "emblem", 128, 128, "紋章1", "emblem"),
 ("emblem-icon-2-{id}", "emblem", 128, 128, "紋章2", "emblem"),
 ("emblem-icon-3-{id}", "emblem", 128, 128, "紋章3", "emblem"),
 ("emblem-icon-4-{id}", "emblem", 128, 128, "紋章4", "emblem"),
 ("guardian-list-{id}", "list", 256, 128, "守護獣 一覧", "guardian"),
 ("guardian-ll-{id}", "ll", 480, 720, "守護獣", "guardian"),
 ("guardian-skill-{id}", "skill", 128, 128, "守護獣 技", "guardian"),
 ("materia-icon-{id}", "icon", 128, 128, "記憶結晶", "materia"),
 ("materia-large-{id}", "large", 384, 384, "記憶結晶 大", "materia"),
 ("picture-s-{id}", "graphic_s", 128, 96, "絵 S", "picture"),
 ("picture-m-{id}", "graphic_m", 256, 192, "絵 M", "picture"),
 ("room-stamp-{id}", "stamp_label", 128, 128, "スタンプ", "stamp"),
 ("chat_stamp_{id}", "stamp", 128, 128, "チャット", "stamp"),
 ("shop-item-{id}", "item_{id}", 200, 200, "ショップ", "shop"),
 ("wallpaper-icon-{id}", "icon", 128, 128, "壁紙", "wallpaper"),
 ("wallpaper-base-{id}", "wallpaper", 360, 640, "壁紙", "wallpaper"),
 ("guild-weather-{id}", "weather", 128, 128, "天候", "weather"),
 ("guild-weather-list-{id}", "list", 256, 64, "天候 一覧", "weather"),
]
for b, a, w, h, l, hue in keyed:
    bundles.append(fam(b, [1, 2, 3], [pic(a, w, h, l, "{id}", hue)]))
bundles.append(fam("picture-l-{id}", [1, 2, 3], [pic("graphic_l", 480, 360, "絵 L", "{id}", "picture", "bytes")]))
bundles.append(fam("picture-ll-{id}", [1, 2, 3, 101], [pic("graphic_ll", 640, 960, "絵 LL", "{id}", "picture", "bytes")]))
bundles.append(fam("background-{id}", [1, 2], [pic(n, 360, 640, "背景 " + n, "{id}", "background", st) for n, st in
    [("battle", None), ("quest", None), ("quest_btn", None), ("scenario", None), ("fog", "bytes"), ("church", None)]]))
bundles.append(fam("background-{id4}", [1], [pic(n, 360, 640, "背景 " + n, "{id}", "background", st) for n, st in
    [("battle", None), ("fog", "bytes"), ("church", None)]]))
bundles.append(fam("guild-title-{id}", [1, 2], [pic(n, 200, 80, "称号 " + n, "{id}", "guild-title") for n in ["rank", "title", "pedestal"]]))
bundles.append(fam("premium-frame-{id}", [1, 2], [pic(n, 200, 200, "フレーム " + n, "{id}", "frame") for n in ["back", "front"]]))
bundles.append(fam("slot-icon-{id}", [1, 2], [pic("icon", 128, 128, "スロット", "{id}", "slot"), pic("icon_large", 256, 256, "スロット 大", "{id}", "slot")]))
bundles.append(fam("shop-background-{id}", [0, 1, 2], [pic("shop_background", 360, 640, "ショップ背景", "{id}", "shop-bg", kind="split")]))
bundles.append(fam("guild-deco-{id}", [1], [pic("title-logo", 256, 96, "ギルド装飾", "{id}", "guild-deco")]))
bundles.append(fam("leaflet-{id}", [1, 2], [pic("page_%d" % n, 480, 640, "お知らせ {id}", "%d / 3" % n, "leaflet") for n in (1, 2, 3)]))
bundles.append(fam("leaflet-{id}", [3], [pic("page_%d" % n, 480, 640, "お知らせ {id}", "%d / 2" % n, "leaflet", "bytes") for n in (1, 2)]))
bundles.append(fam("character-{id4}", [7], [pic("0007_%03d" % n, 256, 256, "キャラ 表情", "%d" % n, "character", "bytes") for n in (1, 3)]))
bundles.append(fam("waist-shot-{id}", [1], [pic("girl", 256, 384, "投票 バストアップ", "{id}", "poll", "bytes")]))
write("pictures.json", "Keyed pictures: items, areas, emblems, guardians, crystals, memory pictures, stamps, shop, wallpapers, weather, leaflets, backgrounds.", bundles)

# sound
# Effects above 40 repeat the pitches of the first two packages, so taps stay pleasant to hear.
bundles = [one("se-pac-%d" % p, [{"kind": "tone", "name": "S-%03d" % n, "frequency": 440 + ((n - 1) % 40 + 1) * 20, "seconds": 0.08} for n in range(p * 20 - 19, p * 20 + 1)]) for p in (1, 2, 3, 4, 5, 6, 11)] + [
   fam("bgm-{id4}", [5, 1001, 1002, 1003, 1004, 1101, 1104, 1405, 2003, 3002, 3004, 3007, 3201, 4002, 4004], [{"kind": "tone", "name": "B-{id4}", "frequency": 220, "seconds": 2.0}])]
write("audio.json", "Music and sound-effect packages of twenty (voices: voices.json).", bundles)

# Every voice set the screens ask for holds every line a screen plays (1 to 32): the weapon spirits' voices of the
# master data, the navigators' and the narration. Each line has its own short pitch.
VOICES = [12, 20, 21, 22] + list(range(1001, 1011)) + [2001, 2016, 9000]
bundles = [fam("voice-{id4}", VOICES, [{"kind": "tone", "name": "{id4}-%02d" % n, "frequency": 300 + n * 20, "seconds": 0.12} for n in range(1, 33)])]
write("voices.json", "Voice sets: every line of each weapon spirit, navigator and the narration.", bundles)

# screen parts: one bundle each, with a labelled picture and the objects the shortcuts name
fixed = {"area-battle": "エリアバトル", "area-filter-label": "エリア絞込", "quest-area": "クエストエリア", "battle": "バトル", "blacksmith": "鍛冶屋",
 "radaduzo-element": "ガチャ属性", "radaduzo": "ガチャ", "debug": "デバッグ", "event-venue": "イベント会場", "factory": "工房", "game-menu": "メニュー",
 "girls_introduction": "魔剣紹介", "guild-battle": "ギルドバトル", "guild-emblem": "ギルド紋章", "guild": "ギルド", "home-quest": "ホームクエスト",
 "job-detail": "ジョブ詳細", "marriage": "結婚", "materia": "記憶結晶", "mini-mission": "ミニミッション", "mochicopter": "モチコプター", "notice": "お知らせ",
 "gacha-anim": "ガチャ演出", "poll": "投票", "potential": "潜在", "quest-menu": "クエストメニュー", "repair": "修理", "room-stamp": "ルームスタンプ",
 "shop": "ショップ", "signboard": "看板", "slot": "スロット", "smithy": "鍛錬", "spell": "呪文", "spell-publish": "呪文発行",
 "quest-story": "ストーリー", "tower": "塔", "tutorial_radaduzo_view": "ガチャ説明", "weapon-book-detail": "図鑑詳細",
 "weapon-detail": "魔剣詳細", "weapon-room": "魔剣の部屋"}
extra = {"quest-area": [pic("quest_btn_area_5", 240, 80, "エリア", "5", "quest-area")],
 "radaduzo-element": [pic("element_1", 96, 96, "属性", "1", "radaduzo-element")],
 "room-stamp": [pic("stamp_multi_005", 128, 128, "スタンプ", "5", "room-stamp")],
 "area-battle": [pic("AreaBattle", 256, 128, "エリアバトル", "", "area-battle")],
 "game-menu": [pic("btnlabel_menu", 200, 64, "メニュー", "", "game-menu")],
 "quest-story": [pic("btn_story_part_1", 560, 200, "第一部", "part 1", "quest-story")]}
bundles = []
for n, label in fixed.items():
    bundles.append(one(n, [pic(n.replace("-", "_"), 256, 128, label, n, n)] + extra.get(n, [])))
ided = {"area-battle-logo-{id}": "エリアバトル ロゴ", "area-battle-type-label-{id}": "種別ラベル", "battle-drop-{id}": "ドロップ",
 "radaduzo-body-{id}": "ガチャ本体", "character-scenery-{id}": "キャラ風景", "chibi-character-{id}": "ちびキャラ", "comic-{id}": "まんが",
 "costume-frame-{id}": "衣装枠", "dungeon-map-{id}": "ダンジョン", "event-area-{id}": "イベントエリア",
 "event-{id}": "イベント", "factory-character-{id}": "工房キャラ", "gacha-bukidasu-{id}": "ガチャ吹出", "gacha-button-{id}": "ガチャボタン",
 "gacha-anim-bg-{id}": "ガチャ背景", "gacha-panel-{id}": "ガチャパネル", "gacha-panel-stamp-{id}": "パネル印", "gacha-panel-mask-{id}": "パネル覆い",
 "gacha-panel-shine-mask-{id}": "パネル光覆い", "gacha-panel-shine-line-{id}": "パネル光線", "home-decoration-{id}": "ホーム装飾", "loading-screen-{id}": "読込画面",
 "premium_frame_{id}": "プレミアム枠", "present-bg-{id}": "プレゼント背景", "present-chara-{id}": "プレゼントキャラ", "story-bg-{id}": "ストーリー背景",
 "tribute-present-{id}": "献上", "tutorial-scenario-{id}": "チュートリアル"}
shortcut = {"area-battle-type-label-{id}": [pic("type_label", 200, 64, "種別", "{id}", "type-label")],
 "character-scenery-{id}": [pic("illustration", 360, 480, "キャラ風景", "{id}", "scenery")],
 "chibi-character-{id}": [pic("chibi_1", 128, 128, "ちび", "1", "chibi")],
 "dungeon-map-{id}": [pic("map", 480, 480, "ダンジョン地図", "{id}", "dungeon")],
 "gacha-anim-bg-{id}": [pic("background", 360, 640, "ガチャ背景", "{id}", "gacha-bg")],
 "gacha-panel-{id}": [pic("sheet_gacha_panel", 360, 240, "ガチャパネル", "{id}", "gacha-panel", kind="split")],
 "radaduzo-body-{id}": [pic(n, w, h, "本体 " + l, "{id}", "radaduzo-body") for n, w, h, l in (("base", 300, 360, "台座"), ("arm", 120, 200, "腕"), ("left", 100, 300, "左"), ("right", 100, 300, "右"), ("slit", 200, 60, "投入口"))],
 "gacha-panel-stamp-{id}": [pic("label_panel_stamp_get", 96, 96, "GET", "{id}", "gacha-panel")],
 "gacha-panel-mask-{id}": [pic("mask_panel_get", 110, 90, "開封", "{id}", "gacha-panel")],
 "gacha-panel-shine-mask-{id}": [pic("shine_mask", 110, 90, "光", "{id}", "gacha-panel")],
 "gacha-panel-shine-line-{id}": [pic("shine_line", 140, 20, "光線", "{id}", "gacha-panel")],
 "home-decoration-{id}": [pic("decoration", 256, 256, "ホーム装飾", "{id}", "home-deco")],
 "loading-screen-{id}": [pic("loading_screen", 360, 640, "読込画面", "{id}", "loading", kind="split")],
 "present-bg-{id}": [pic("background_{id}", 360, 640, "プレゼント背景", "{id}", "present")],
 "present-chara-{id}": [pic("chara_{id}", 256, 384, "プレゼントキャラ", "{id}", "present")],
 "story-bg-{id}": [pic("background", 360, 640, "ストーリー背景", "{id}", "story", kind="split")],
 "tribute-present-{id}": [pic("rider_bg_base", 360, 640, "献上背景", "{id}", "tribute", kind="split"), pic("rider_bg_cutin", 256, 128, "カットイン", "{id}", "tribute"), pic("rider_prebox", 128, 128, "箱", "{id}", "tribute")],
 "tutorial-scenario-{id}": [pic("tutorial", 256, 256, "チュートリアル", "{id}", "tutorial"), pic("bg", 600, 900, "チュートリアル背景", "{id}", "tutorial"),
    pic("davu", 160, 240, "ダヴ", "{id}", "tutorial")]}
# the login bonus boards' pictures are content/assets/bundles/home-bonus.json
# the tutorial scenario reader's two picture bundles
ided_ids = {"story-bg-{id}": [1, 2, 3], "tutorial-scenario-{id}": [1, 1000003, 1000004]}
for n, label in ided.items():
    key = n.replace("{id}", "")
    bundles.append(fam(n, ided_ids.get(n, [1]), [pic(key.strip("-_").replace("-", "_"), 256, 128, label, "{id}", key)] + shortcut.get(n, [])))
bundles.append(fam("effect-{id}", [28], [pic("effect", 128, 128, "エフェクト", "{id}", "effect"), {"kind": "animator", "name": "controller_m", "file": "animators/GachaStampEffect.json"}]))
bundles.append(fam("homebase-{id4}", [1, 7], [pic("ordinary", 360, 640, "拠点", "{id}", "homebase"), pic("blur", 360, 640, "拠点 ぼかし", "{id}", "homebase")]))
bundles.append(fam("materia-icon-{id}", [4], [pic("icon", 128, 128, "記憶結晶", "{id}", "materia")]))
bundles.append(one("cutscene-gacha-weapon", [pic("cutscene", 256, 256, "カットシーン", "魔剣", "cutscene")]))
bundles.append(one("team-red", [pic("icon", 128, 128, "チーム", "赤", "team"), pic("m_base", 128, 128, "チーム枠", "赤", "team")]))
write("parts.json", "Screen parts: one bundle per loader, with a labelled picture and the objects its shortcuts name.", bundles)
