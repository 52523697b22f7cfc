namespace Model;

public class Chapter
{
    public int id;
    public int part_id; // part it belongs to
    public string? name_prefix; // prefix such as the chapter number
    public string? name;
    public int sequence; // order
}

public class UserChapter
{
    public int id;
    public int user_id;
    public int chapter_id; // a chapter the player has unlocked
    public Chapter? chapter;
}

public class Part
{
    public int id;
    public string? name;
    public string? english_name; // name in Latin letters
    public int sequence; // order
}

public class UserPart
{
    public int id;
    public int user_id;
    public int part_id; // a part the player has unlocked
    public Part? part;
}

public class Scenario
{
    public int id;
    public int chapter_id; // chapter it belongs to
    public string? name_prefix;
    public string? name;
    public string? sheet_name; // scenario sheet played by the scenario engine
    public bool has_pages; // also readable as paged text
    public bool is_tutorial_scenario; // part of the tutorial
    public string? tutorial_scenario_key; // key of the tutorial step
}

public class UserScenario
{
    public int id;
    public int user_id;
    public int scenario_id; // a scenario the player has unlocked
    public Scenario? scenario;
}

public class UserScenarioData : ApiResponse
{
    public int veskar3_scenario_version; // version of the scenario packages
    public UserScenario[]? user_scenarios;
    public UserChapter[]? user_chapters;
    public UserPart[]? user_parts;
}

public class UserStory
{
    public int id;
    public int user_id;
    public int story_id;
}

public class ScenarioPage
{
    public int background_id; // background picture
    public ScenarioPageComponent[]? scenario_page_components;
}

public class ScenarioPageComponent
{
    public string? tag; // component kind
    public string? text; // its text
    public string? options; // options text
}

public class ScenarioPageList : ApiResponse
{
    public int cover_image_id; // cover picture
    public int cover_bgm_id; // cover music
    public int cover_voice_asset_id; // cover voice bank
    public int cover_voice_id; // cover voice
    public bool show_read_later; // offer to read later
    public ScenarioPage[]? scenario_pages;
}

public class ScenarioSheetRelation
{
    public int id;
    public string? sheet_name; // scenario sheet
    public string? linked_label_name; // label jumped to
    public string? linked_sheet_name; // sheet jumped to
    public string? linked_file_name; // package file that holds it
}

public class ScenarioSheetRelationList : ApiResponse
{
    public ScenarioSheetRelation[]? scenario_sheet_relations;
}

public class ReadScenarioResult : ApiResponse
{
    public string? header_image_name; // header picture of the reward dialog
    public string? message; // text shown
    public int next_area_id; // area opened next (0 for none)
    public Content[]? received_contents; // rewards for reading
    public UserAreaTree[]? next_quests; // quests opened next
}

public class TutorialScenario : ApiResponse
{
    public int asset_id; // picture bundle of the pages
    public TutorialScenarioPage[]? tutorial_scenario_pages;
}

public class TutorialScenarioPage
{
    public string? text; // page text
    public string? image_name; // page picture
    public string? davu_image_name; // navigator picture
    public bool is_se; // play the page sound
}
