/*
 * Supplies the literal data from which `Config` fills its lookup maps, so a change here alters
 * which pictures, sprites and gallery scenes can be found by name. `Config.Initialize` joins each
 * directory and texture name with "/", as in "pre" and "effect" giving "pre/effect", then builds
 * the portrait atlases and copies the gallery. `Config.SetTexturePackData` attaches the child
 * offsets to their parent sprites. The tables refer to each other by exact, case-sensitive name:
 * `Config.Validate` throws at start-up when an atlas or gallery picture has no texture entry, or a
 * parent names a child absent from its own atlas.
 */
using System.Numerics;

namespace Loopship.Config;

// Generated table data: texture names by picture directory, portrait atlases, interface atlas names and the gallery rows.
// Edit with care: the tests check every count and every cross reference.

internal static partial class ConfigData
{
    /// <summary>Picture directories with the texture names that lie in each.</summary>
    internal static readonly (string Directory, string[] Names)[] TextureDirectories =
    [
        ("pre", [
            "1", "2", "3", "4", "5", "6", "7", "8", "action_cursor", "effect", "interface",
        ]),
        ("title", [
            "entry", "title0", "title1", "title2", "title3", "title_exit", "title_exit2", "title_logo", "titleAll",
        ]),
        ("bg", [
            "base_bg", "bg_mainConsole", "bg_mainConsole_s", "cargo", "cargo_s", "coldSleepRoom", "coldSleepRoom_s",
            "corridor", "corridor2", "diningRoom", "diningRoom_s", "dormitory", "dormitory_s", "EVARoom", "EVARoom_s",
            "freeRoom", "freeRoom_s", "gym", "gym_s", "infirmary", "infirmary_s", "lab", "lab_s", "lobby", "lobby_s",
            "personalRoom", "personalRoom_s", "powerRoom", "powerRoom_s", "recreationRoom", "recreationRoom_s",
            "showerRoom", "showerRoom_s", "skyLounge", "skyLounge_s", "waterRoom", "waterRoom_s",
        ]),
        ("chara", [
            "data_chara_1", "data_chara_2", "data_chara_3", "data_chara_4", "data_chara_5", "data_chara_6",
            "data_chara_7", "data_chara_8", "data_chara_9", "data_chara_10", "data_chara_11", "data_chara_12",
            "data_chara_13", "data_chara_14", "ivep00_03_01", "ivep00_03_02", "ivep00_04_02", "ivep00_04_20",
            "ivep01_00_0", "ivep01_00_1", "ivep01_01_0", "ivep02_00_3", "ivep02_00_4", "ivep02_03_1", "ivep03_00_4",
            "ivep03_00_5", "ivep04_02_0", "ivep04_03_02", "ivep04_03_04", "ivep05_01_0", "ivep06_00_4_1",
            "ivep06_00_4_2", "ivep07_01_0", "ivep07_01_1", "ivep07_01_2", "ivep07_01_3", "ivep08_01_04",
            "ivep08_01_10", "ivep10_01_0", "ivep10_01_1", "ivep10_01_2", "ivep14_03_0", "ivep14_03_2", "ivep14_03_3",
            "ivep14_04_0", "p01", "p01a", "p02", "p02a", "p02b", "p02c", "p03", "p03_99", "p03a", "p03b", "p03c",
            "p04", "p04a", "p05", "p05a", "p06", "p06a", "p06b", "p07", "p08", "p08a", "p08b", "p08c", "p09", "p10",
            "p10a", "p11", "p11a", "p12", "p12a", "p13", "p13b", "p14", "p14a",
        ]),
        ("event_c", [
            "ivep01_00_2", "ivep01_01_1", "ivep01_01_2_0", "ivep01_01_2_1", "ivep01_01_2_2", "ivep01_01_2_3",
            "ivep01_01_2_4", "ivep01_01_3", "ivep01_01_4", "ivep01_01_5", "ivep01_01_6", "ivep01_01_7", "ivep01_01_8",
            "ivep01_02_0", "ivep01_02_0_1", "ivep01_02_0_2", "ivep01_03_0", "ivep01_03_1", "ivep01_03_2",
            "ivep01_03_3", "ivep01_03_4", "ivep02_00_0", "ivep02_00_1", "ivep02_00_5", "ivep02_02_0", "ivep02_02_0_1",
            "ivep02_02_1", "ivep02_02_2", "ivep02_02_3", "ivep02_02_3_1", "ivep02_02_4", "ivep02_02_4_1",
            "ivep02_02_5", "ivep02_03_0", "ivep02_03_2", "ivep02_03_2_1", "ivep02_03_2_2", "ivep02_03_2_3",
            "ivep02_03_3", "ivep02_03_3_1", "ivep02_03_3_2", "ivep02_03_3_3", "ivep02_03_4", "ivep02_03_4_1",
            "ivep02_03_5", "ivep02_03_6", "ivep02_03_7", "ivep03_00_0", "ivep03_00_0_1", "ivep03_00_0_2",
            "ivep03_00_1", "ivep03_00_2", "ivep03_00_3", "ivep03_01_0", "ivep04_00_0", "ivep04_01_0", "ivep04_01_1",
            "ivep04_01_1_1", "ivep04_01_2", "ivep04_01_3", "ivep04_01_4", "ivep04_01_4_1", "ivep04_01_4_2",
            "ivep04_03_00", "ivep04_03_01p", "ivep04_03_03", "ivep04_03_05", "ivep04_03_06", "ivep04_03_07",
            "ivep04_03_08", "ivep04_03_09", "ivep04_03_10", "ivep05_00_0", "ivep05_00_1", "ivep05_00_2",
            "ivep05_00_3", "ivep05_00_4", "ivep05_00_5", "ivep05_00_6", "ivep05_00_7", "ivep06_00_0", "ivep06_00_1",
            "ivep06_00_3", "ivep06_00_5", "ivep07_00_0", "ivep07_00_1", "ivep07_00_2", "ivep07_00_3", "ivep07_00_4",
            "ivep07_00_5", "ivep07_00_6", "ivep07_00_7", "ivep07_01_4", "ivep07_01_4_1", "ivep07_01_5",
            "ivep07_01_5_1", "ivep07_01_6", "ivep07_01_7", "ivep08_00_0", "ivep08_00_0_1", "ivep08_01_01",
            "ivep08_01_02", "ivep08_01_03", "ivep08_01_06", "ivep08_01_07", "ivep08_01_08", "ivep08_01_08_1",
            "ivep08_01_08_2", "ivep08_01_08_3", "ivep08_01_08_4", "ivep08_01_09", "ivep08_02_0", "ivep08_02_1",
            "ivep09_00_0", "ivep09_00_1", "ivep09_00_2", "ivep09_01_0", "ivep09_01_1", "ivep09_01_2", "ivep09_02_0",
            "ivep09_02_0_1", "ivep09_02_0_2", "ivep09_02_1", "ivep09_03_0", "ivep10_00_0", "ivep10_00_1",
            "ivep10_00_1_1", "ivep10_00_1_2", "ivep10_00_1_3", "ivep10_00_1_4", "ivep10_00_1_5", "ivep10_00_2",
            "ivep10_01_3", "ivep11_00_0", "ivep11_00_0_1", "ivep11_00_0_2", "ivep11_00_1", "ivep11_00_2",
            "ivep11_00_3", "ivep11_00_3_1", "ivep11_00_3_2", "ivep11_00_3_3", "ivep11_00_3_4", "ivep11_00_3_5",
            "ivep11_00_4", "ivep11_00_5", "ivep11_00_6", "ivep11_00_6_1", "ivep11_00_6_2", "ivep11_00_6_3",
            "ivep11_00_6_4", "ivep11_00_7", "ivep11_00_7_1", "ivep11_00_7_2", "ivep11_00_7_3", "ivep11_00_7_4",
            "ivep11_00_8", "ivep11_01_00", "ivep11_01_01", "ivep11_01_03", "ivep11_02_00", "ivep11_02_01",
            "ivep11_02_01_99", "ivep11_02_02", "ivep11_02_02_1", "ivep11_02_02_2", "ivep11_02_02_3", "ivep11_02_03",
            "ivep11_02_04", "ivep11_02_05", "ivep11_02_05_1", "ivep11_02_05_99", "ivep11_02_07", "ivep13_00_0",
            "ivep13_01_0", "ivep13_01_1", "ivep13_01_2", "ivep13_01_3", "ivep13_01_4", "ivep14_01_0", "ivep14_02_1",
            "ivep14_02_2", "ivep14_02_3", "ivep14_02_4", "ivep14_03_1", "ivep14_03_4", "ivep14_03_5", "ivep14_03_6",
            "ivep14_04_1", "ivep14_04_2", "ivep14_04_3",
        ]),
        ("event_m", [
            "ive000_0", "ive000_0_1", "ive000_0_2", "ive000_0_3", "ive00_1", "ive00_2", "ive001_0", "ive001_0_1",
            "ive001_0_2", "ive001_0_3", "ive001_0_4", "ive001_0_5", "ive001_0_6", "ive001_1", "ive001_1_1",
            "ive001_1_2", "ive001_1_3", "ive001_1_4", "ive001_1_5", "ive001_1_6", "ive001_2", "ive001_2_1",
            "ive001_3", "ive002_0", "ive002_0_1", "ive002_0_2", "ive002_0_3", "ive002_0_4", "ive002_0_5", "ive003_0",
            "ive003_0_1", "ive003_0_2", "ive004_0", "ive004_1", "ive005_0", "ive005_0_1", "ive006_0", "ive006_0_1",
            "ive007_0", "ive007_1", "ive007_2", "ive007_2_1", "ive007_3", "ive008_0_1", "ive008_0_2", "ive008_1",
            "ive008_1_1", "ive008_1_99", "ive009_0", "ive009_1_0", "ive009_1_1", "ive009_1_2", "ive010_0", "ive010_1",
            "ive011_0", "ive011_1", "ive012_0", "ive013_0", "ive013_0_1", "ive013_1", "ive013_2", "ive013_3",
            "ive014_0", "ive014_1", "ive014_2", "ive014_3", "ivep00_00_0", "ivep00_00_1", "ivep00_00_2",
            "ivep00_00_3", "ivep00_00_4", "ivep00_00_5", "ivep00_00_6", "ivep00_00_6_1", "ivep00_00_6_2",
            "ivep00_00_6_3", "ivep00_00_6_4", "ivep00_00_6_5", "ivep00_00_6_6", "ivep00_00_6_6_99", "ivep00_00_6_7",
            "ivep00_00_6_8", "ivep00_00_7", "ivep00_00_8", "ivep00_00_9", "ivep00_01_00", "ivep00_01_01",
            "ivep00_01_02", "ivep00_01_03", "ivep00_01_04", "ivep00_01_05", "ivep00_01_06", "ivep00_01_07",
            "ivep00_01_08", "ivep00_01_09", "ivep00_01_10", "ivep00_01_11", "ivep00_01_12", "ivep00_01_13",
            "ivep00_02_0", "ivep00_02_1", "ivep00_02_2", "ivep00_02_3", "ivep00_02_4", "ivep00_03_00", "ivep00_03_03",
            "ivep00_03_04", "ivep00_03_05", "ivep00_03_06", "ivep00_03_06_1", "ivep00_03_06_2", "ivep00_03_06_3",
            "ivep00_03_06_4", "ivep00_03_07", "ivep00_03_08", "ivep00_03_09", "ivep00_03_09_1", "ivep00_03_10",
            "ivep00_03_11", "ivep00_03_12", "ivep00_03_13", "ivep00_03_14", "ivep00_03_15", "ivep00_03_16",
            "ivep00_03_17", "ivep00_04_00", "ivep00_04_00_1", "ivep00_04_00_2", "ivep00_04_00_3", "ivep00_04_01",
            "ivep00_04_03", "ivep00_04_04", "ivep00_04_05", "ivep00_04_06", "ivep00_04_07", "ivep00_04_08",
            "ivep00_04_09", "ivep00_04_10", "ivep00_04_11", "ivep00_04_12", "ivep00_04_13", "ivep00_04_14",
            "ivep00_04_15", "ivep00_04_16", "ivep00_04_16_1", "ivep00_04_16_2", "ivep00_04_17", "ivep00_04_18",
            "ivep00_04_19", "ivep00_04_21", "personalRoom2", "personalRoom2b",
        ]),
        ("help", [
            "help", "help_cont01_01", "help_cont01_02", "help_cont01_03", "help_cont01_04", "help_cont01_05",
            "help_cont01_06", "help_cont01_07", "help_cont01_08", "help_cont01_09", "help_cont01_10",
            "help_cont01_11", "help_cont01_12", "help_cont02_01", "help_cont02_02", "help_cont02_03",
            "help_cont02_04", "help_cont02_05", "help_cont02_06", "help_cont02_07", "help_cont02_08",
            "help_cont02_09", "help_cont02_10", "help_cont02_11", "help_cont02_12", "help_cont03_01",
            "help_cont03_02", "help_cont03_03", "help_cont04_01", "help_cont04_02", "help_cont04_03",
            "help_cont04_04", "help_cont04_05", "help_cont04_06", "help_cont04_07", "help_cont04_08",
            "help_cont04_09", "help_cont04_10", "help_cont04_11", "help_cont04_12", "help_cont05_01",
            "help_cont05_02", "help_cont05_03", "help_cont05_04", "help_cont05_05", "help_cont05_06",
            "help_cont05_07", "help_cont05_08", "help_cont05_09",
        ]),
        ("system", [
            "backlog", "charaIndex_0_0", "charaIndex_0_1", "charaIndex_0_2", "charaIndex_0_3", "charaIndex_0_4",
            "charaIndex_0_5", "charaIndex_0_6", "charaIndex_0_7", "charaIndex_0_8", "charaIndex_0_9",
            "charaIndex_0_10", "charaIndex_0_11", "charaIndexK_0_0", "charaIndexK_0_1", "charaIndexK_0_2",
            "charaIndexK_0_3", "charaIndexK_0_4", "charaIndexK_0_5", "charaIndexK_0_6", "charaIndexK_0_7",
            "charaIndexK_0_8", "charaIndexK_0_9", "charaIndexK_0_10", "charaIndexK_0_11", "charaTelling_0_0",
            "charaTelling_0_1", "charaTelling_0_2", "charaTelling_0_3", "charaTelling_0_4", "charaTelling_0_5",
            "charaTelling_0_6", "charaTelling_0_7", "charaTelling_0_8", "charaTelling_0_9", "charaTelling_0_10",
            "charaTelling_0_11", "choise_bg_angel", "choise_bg_doctor", "choise_bg_engineer", "choise_bg_kelmir",
            "cIndex", "credit", "data", "data_all", "data_doctor", "data_engineer", "data_join", "data_log",
            "data_talent_1", "data_talent_1b", "data_talent_2", "data_talent_3", "data_talent_4", "data_talent_5",
            "data_talent_6", "data_talent_7", "data_talent_8", "data_talent_9", "data_talent_10", "data_talent_11",
            "data_talent_12", "data_talent_13", "data_talent_14", "data_vote", "discuss", "gallery", "gallery_button",
            "info", "infoR", "loop", "menu", "menu_acList", "menu_load", "menu_option", "menu_option_keycon",
            "menu_option_keycon_cursor_1", "menu_option_keycon_cursor_2", "move", "myroom", "paramChange", "result",
            "select_tgt", "setup", "update", "vote", "window_midium",
        ]),
        ("sytem", [
            "menu_keyconfig",
        ]),
    ];

    /// <summary>Portrait atlases in entry order: body size, face anchor, face centre, expressions (x, y, w, h, anchor x, anchor y).</summary>
    internal static readonly PortraitAtlasRow[] PortraitAtlases =
    [
        new("p01", 598, 893, 0, [(600, 817, 200, 201, 204, 164), (803, 1, 200, 201, 204, 164), (803, 205, 200, 201, 204, 164), (600, 613, 200, 201, 204, 164), (600, 1, 200, 201, 204, 164), (600, 205, 200, 201, 204, 164), (600, 409, 200, 201, 204, 164)]),
        new("p01a", 454, 886, 0, [(456, 643, 127, 211, 295, 147), (586, 1, 127, 211, 295, 147), (586, 215, 127, 211, 295, 147), (456, 1, 127, 211, 295, 147), (456, 215, 127, 211, 295, 147), (456, 429, 127, 211, 295, 147)]),
        new("p02", 487, 941, 33, [(700, 1, 208, 207, 118, 195), (700, 211, 208, 207, 118, 195), (700, 421, 208, 207, 118, 195), (489, 631, 208, 207, 118, 195), (489, 1, 208, 207, 118, 195), (489, 211, 208, 207, 118, 195), (489, 421, 208, 207, 118, 195)]),
        new("p02a", 753, 956, -80, [(961, 1, 203, 207, 365, 200), (961, 211, 203, 207, 365, 200), (961, 421, 203, 207, 365, 200), (755, 631, 203, 207, 365, 200), (755, 1, 203, 207, 365, 200), (755, 211, 203, 207, 365, 200), (755, 421, 203, 207, 365, 200)]),
        new("p02b", 483, 963, 0, [(485, 640, 189, 210, 45, 222), (677, 1, 189, 210, 45, 222), (677, 214, 189, 210, 45, 222), (485, 1, 189, 210, 45, 222), (485, 214, 189, 210, 45, 222), (485, 427, 189, 210, 45, 222)]),
        new("p02c", 483, 963, 0, [(485, 166, 106, 162, 67, 256), (485, 1, 106, 162, 67, 256)]),
        new("p03", 758, 946, -30, [(760, 809, 199, 199, 369, 204), (962, 1, 199, 199, 369, 204), (962, 203, 199, 199, 369, 204), (760, 607, 199, 199, 369, 204), (760, 1, 199, 199, 369, 204), (760, 203, 199, 199, 369, 204), (760, 405, 199, 199, 369, 204)]),
        new("p04", 665, 882, 0, [(876, 1, 206, 207, 221, 151), (876, 211, 206, 207, 221, 151), (876, 421, 206, 207, 221, 151), (667, 631, 206, 207, 221, 151), (667, 1, 206, 207, 221, 151), (667, 211, 206, 207, 221, 151), (667, 421, 206, 207, 221, 151)]),
        new("p05", 662, 871, 0, [(872, 241, 205, 237, 253, 96), (872, 481, 205, 237, 253, 96), (872, 721, 205, 237, 253, 96), (664, 1, 210, 237, 248, 96), (664, 481, 205, 237, 253, 96), (664, 241, 205, 237, 253, 96), (664, 721, 205, 237, 253, 96)]),
        new("p06", 679, 1040, 0, [(681, 338, 378, 334, 136, 183), (681, 1, 378, 334, 136, 183), (1, 1613, 378, 334, 136, 183), (681, 675, 378, 334, 136, 183), (435, 1042, 378, 334, 136, 183), (435, 1379, 378, 334, 136, 183), (1, 1042, 431, 568, 83, 183)]),
        new("p06a", 671, 1040, 0, [(673, 467, 431, 463, 83, 184), (869, 1042, 431, 463, 83, 184), (1107, 1, 431, 463, 83, 184), (1, 1042, 431, 463, 83, 184), (435, 1042, 431, 463, 83, 184), (673, 1, 431, 463, 83, 184)]),
        new("p06b", 813, 1031, 0, [(274, 1342, 270, 306, 253, 172), (547, 1342, 270, 306, 253, 172), (1, 1651, 270, 306, 253, 172), (1, 1342, 270, 306, 253, 172), (1, 1033, 270, 306, 253, 172), (274, 1033, 270, 306, 253, 172), (547, 1033, 270, 306, 253, 172)]),
        new("p07", 577, 949, 0, [(579, 749, 184, 184, 79, 202), (766, 1, 184, 184, 79, 202), (766, 188, 184, 184, 79, 202), (579, 562, 184, 184, 79, 202), (579, 1, 184, 184, 79, 202), (579, 188, 184, 184, 79, 202), (579, 375, 184, 184, 79, 202)]),
        new("p08", 566, 945, 0, [(808, 1, 237, 237, 174, 186), (808, 241, 237, 237, 174, 186), (808, 481, 237, 237, 174, 186), (568, 721, 237, 237, 174, 186), (568, 1, 237, 237, 174, 186), (568, 241, 237, 237, 174, 186), (568, 481, 237, 237, 174, 186)]),
        new("p09", 534, 877, 27, [(744, 1, 205, 206, 128, 148), (744, 210, 205, 206, 128, 148), (744, 419, 205, 206, 128, 148), (536, 628, 205, 206, 128, 148), (536, 1, 205, 206, 128, 148), (536, 210, 205, 206, 128, 148), (536, 419, 205, 206, 128, 148)]),
        new("p10", 738, 1013, 10, [(740, 781, 192, 192, 260, 191), (935, 1, 192, 192, 260, 191), (935, 196, 192, 192, 260, 191), (740, 586, 192, 192, 260, 191), (740, 1, 192, 192, 260, 191), (740, 196, 192, 192, 260, 191), (740, 391, 192, 192, 260, 191)]),
        new("p11", 620, 892, 32, [(622, 777, 190, 191, 148, 163), (815, 1, 190, 191, 148, 163), (815, 195, 190, 191, 148, 163), (622, 583, 190, 191, 148, 163), (622, 1, 190, 191, 148, 163), (622, 195, 190, 191, 148, 163), (622, 389, 190, 191, 148, 163)]),
        new("p12", 665, 873, 50, [(1100, 311, 281, 152, 69, 225), (1100, 156, 281, 152, 69, 225), (951, 851, 281, 152, 69, 225), (667, 426, 430, 422, 35, 16), (1100, 1, 281, 152, 69, 225), (667, 851, 281, 152, 69, 225), (667, 1, 430, 422, 35, 16)]),
        new("p13", 788, 980, 0, [(790, 721, 177, 177, 300, 181), (970, 1, 177, 177, 300, 181), (970, 181, 177, 177, 300, 181), (790, 541, 177, 177, 300, 181), (790, 1, 177, 177, 300, 181), (790, 181, 177, 177, 300, 181), (790, 361, 177, 177, 300, 181)]),
        new("p14", 544, 860, -40, [(766, 1, 217, 217, 259, 135), (766, 221, 217, 217, 259, 135), (766, 441, 217, 217, 259, 135), (546, 661, 217, 217, 259, 135), (546, 1, 217, 217, 259, 135), (546, 221, 217, 217, 259, 135), (546, 441, 217, 217, 259, 135)]),
        new("p03a", 558, 933, 0, [(560, 765, 197, 188, 170, 213), (760, 1, 197, 188, 170, 213), (760, 192, 197, 188, 170, 213), (560, 574, 197, 188, 170, 213), (560, 1, 197, 188, 170, 213), (560, 192, 197, 188, 170, 213), (560, 383, 197, 188, 170, 213)]),
        new("p03b", 758, 946, 0, [(964, 1, 201, 202, 368, 202), (964, 206, 201, 202, 368, 202), (964, 411, 201, 202, 368, 202), (760, 616, 201, 202, 368, 202), (760, 1, 201, 202, 368, 202), (760, 206, 201, 202, 368, 202), (760, 411, 201, 202, 368, 202)]),
        new("p03c", 931, 934, 0, [(933, 761, 195, 187, 358, 214), (1131, 1, 195, 187, 358, 214), (1131, 191, 195, 187, 358, 214), (933, 571, 195, 187, 358, 214), (933, 1, 195, 187, 358, 214), (933, 191, 195, 187, 358, 214), (933, 381, 195, 187, 358, 214)]),
        new("p04a", 690, 882, 0, [(692, 793, 198, 195, 254, 166), (893, 1, 198, 195, 254, 166), (893, 199, 198, 195, 254, 166), (692, 595, 198, 195, 254, 166), (692, 1, 198, 195, 254, 166), (692, 199, 198, 195, 254, 166), (692, 397, 198, 195, 254, 166)]),
        new("p05a", 543, 884, -40, [(545, 682, 203, 224, 241, 121), (751, 1, 203, 224, 241, 121), (545, 455, 203, 224, 241, 121), (545, 1, 203, 224, 241, 121), (545, 228, 203, 224, 241, 121)]),
        new("p08a", 592, 922, 0, [(817, 1, 220, 217, 144, 177), (817, 221, 220, 217, 144, 177), (817, 441, 220, 217, 144, 177), (594, 661, 220, 217, 144, 177), (594, 1, 220, 217, 144, 177), (594, 221, 220, 217, 144, 177), (594, 441, 220, 217, 144, 177)]),
        new("p08b", 829, 886, 0, [(1024, 1, 190, 210, 283, 150), (1024, 214, 190, 210, 283, 150), (1024, 427, 190, 210, 283, 150), (831, 640, 190, 210, 283, 150), (831, 1, 190, 210, 283, 150), (831, 214, 190, 210, 283, 150), (831, 427, 190, 210, 283, 150)]),
        new("p08c", 623, 900, 0, [(625, 682, 222, 224, 174, 152), (850, 1, 222, 224, 174, 152), (625, 455, 222, 224, 174, 152), (625, 1, 222, 224, 174, 152), (625, 228, 222, 224, 174, 152)]),
        new("p10a", 738, 1013, 0, [(740, 781, 192, 192, 260, 193), (935, 1, 192, 192, 260, 193), (935, 196, 192, 192, 260, 193), (740, 586, 192, 192, 260, 193), (740, 1, 192, 192, 260, 193), (740, 196, 192, 192, 260, 193), (740, 391, 192, 192, 260, 193)]),
        new("p11a", 637, 882, 0, [(639, 773, 199, 190, 190, 155), (841, 1, 199, 190, 190, 155), (841, 194, 199, 190, 190, 155), (639, 580, 199, 190, 190, 155), (639, 1, 199, 190, 190, 155), (639, 194, 199, 190, 190, 155), (639, 387, 199, 190, 190, 155)]),
        new("p12a", 606, 830, 0, [(937, 1, 326, 236, 185, 115), (937, 240, 326, 236, 185, 115), (937, 479, 326, 236, 185, 115), (608, 718, 326, 236, 185, 115), (608, 1, 326, 236, 185, 115), (608, 240, 326, 236, 185, 115), (608, 479, 326, 236, 185, 115)]),
        new("p13b", 788, 982, 0, [(790, 801, 197, 197, 280, 162), (990, 1, 197, 197, 280, 162), (990, 201, 197, 197, 280, 162), (790, 601, 197, 197, 280, 162), (790, 1, 197, 197, 280, 162), (790, 201, 197, 197, 280, 162), (790, 401, 197, 197, 280, 162)]),
        new("p14a", 575, 869, 0, [(577, 586, 211, 192, 179, 165), (577, 781, 211, 192, 179, 165), (577, 391, 211, 192, 179, 165), (577, 1, 211, 192, 179, 165), (577, 196, 211, 192, 179, 165)]),
        new("ivep04_03_01p", 1280, 720, 0, [(1282, 556, 165, 182, 423, 159), (1450, 1, 165, 182, 423, 159), (1450, 186, 165, 182, 423, 159), (1282, 1, 165, 182, 423, 159), (1282, 186, 165, 182, 423, 159), (1282, 371, 165, 182, 423, 159)]),
    ];

    /// <summary>Interface atlases in the order they are added: name, texture path, picture reach, sprite names in table order.</summary>
    internal static readonly InterfaceAtlasRow[] InterfaceAtlases =
    [
        new("effect", "pre/effect", 32, 32,
            ["hikari"]),
        new("backlog", "system/backlog", 1307, 669,
            ["backlog_bg", "backlog_down", "backlog_up"]),
        new("titleAll", "title/titleAll", 795, 915,
            ["start_window", "start_slot02", "start_slot03", "start_slot01", "start_cursor", "start_title_newgame",
             "start_title_continue", "action_restart"]),
        new("title0", "title/title0", 1361, 836,
            ["title00_bg", "title01_logo", "title02_active", "title05_option", "title06_credit", "title03_newgame",
             "title04_continue", "title07_credit"]),
        new("title1", "title/title1", 1280, 839,
            ["title00_bg", "title01_logo", "title02_active", "title05_option", "title06_credit", "title03_newgame",
             "title04_continue", "title07_credit"]),
        new("title2", "title/title2", 1919, 835,
            ["title00_bg", "title01_logo", "title02_active", "title05_option", "title06_credit", "title03_newgame",
             "title04_continue", "title07_credit"]),
        new("title3", "title/title3", 1919, 835,
            ["title00_bg", "title01_logo", "title02_active", "title05_option", "title06_credit", "title03_newgame",
             "title04_continue", "title07_credit"]),
        new("entry", "title/entry", 2043, 1379,
            ["bg", "caret", "window_color", "window_parameter", "entry_window_start", "window_sex",
             "entry_window_please", "window_small", "cursor_color", "cursor_name", "cursor_parameter",
             "cursor_start", "start", "cursor_sex", "cursor_color2", "c10", "c06", "c09", "c04", "c03", "c07", "c08",
             "c05", "c12", "c02", "c11", "c01", "cursor_sex2"]),
        new("interface", "pre/interface", 2047, 1124,
            ["window_messege", "yajirushi", "yajirushi_KB", "line", "actionWindow01", "actionWindow02_big",
             "actionWindow02_small", "name_kelmir", "name_human", "name_vosk", "role_engineer", "role_docter",
             "role_athome", "round", "charaIndex_11", "charaIndex_12", "charaIndex_1", "charaIndex_10",
             "charaIndex_6", "charaIndex_5", "charaIndex_7", "charaIndex_9", "charaIndex_8", "charaIndex_2",
             "charaIndex_14", "charaIndex_13", "charaIndex_4", "charaIndex_3", "window_skill", "nowLoading",
             "action_back", "action_speak", "action_wait", "action_dataClose", "action_yes", "action_start",
             "action_back_one", "action_change", "action_data", "action_menu", "action_input", "action_delete",
             "action_no", "action_next", "action_menu_close", "action_dicision", "window_date", "charaTelling_0_9",
             "charaTelling_7", "charaTelling_1", "charaTelling_0_8", "charaTelling_0_5", "charaTelling_0_4",
             "charaTelling_0_7", "charaTelling_0_6", "charaTelling_6", "charaTelling_14", "charaTelling_10",
             "charaTelling_12", "charaTelling_13", "charaTelling_2", "charaTelling_5", "charaTelling_11",
             "charaTelling_3", "charaTelling_4", "charaTelling_0_0", "charaTelling_0_1", "charaTelling_9",
             "charaTelling_0_3", "charaTelling_0_2", "charaTelling_8", "charaTelling_0_10", "charaTelling_0_11",
             "icon_p_3", "icon_p_4", "icon_p_1", "icon_p_2", "icon_p_7", "icon_p_8", "icon_p_5", "icon_p_6",
             "autoSave", "colorbar", "icon_buddy", "round_2", "round_1", "round_3", "round_5", "round_4",
             "action_s_next", "button_crosskey", "cursor_yellow", "cursor_red", "button_plus", "button_minus",
             "actionWindow02_line"]),
        new("loop", "system/loop", 280, 197,
            ["loop_loop", "loop_0", "loop_6", "loop_5", "loop_7", "loop_9", "loop_8", "loop_1", "loop_2", "loop_4",
             "loop_3"]),
        new("vote", "system/vote", 1319, 1011,
            ["vote_bg", "vote_title_vote", "vote_title_voted", "vote_title_nowVoting", "charaIndex_blue",
             "charaIndex_red", "charaIndex_8", "charaIndex_9", "charaIndex_kelmir", "charaIndex_1",
             "charaIndex_gray", "charaIndex_human", "charaIndex_13", "charaIndex_14", "charaIndex_12",
             "charaIndex_10", "charaIndex_11", "charaIndex_2", "charaIndex_6", "charaIndex_7", "charaIndex_5",
             "charaIndex_3", "charaIndex_4", "vote_cold", "vote_revote", "vote_cursor", "icon_3", "icon_2", "icon_5",
             "icon_4", "icon_1", "icon_7", "icon_8", "icon_0", "icon_6", "vote_xbutton", "vote_number12",
             "vote_number13", "vote_number14", "vote_number11", "vote_number4", "vote_number1", "vote_number10",
             "vote_number5", "vote_number2", "vote_number3", "vote_number6", "vote_number9", "vote_number8",
             "vote_number7"]),
        new("select_tgt", "system/select_tgt", 1101, 962,
            ["choise_redFrame", "choise_title_kelmir", "choise_title_engineer", "choise_title_angel",
             "choise_title_liar", "charaIndex_9", "charaIndex_8", "charaIndex_7", "charaIndex_blue",
             "charaIndex_kelmir", "charaIndex_human", "charaIndex_red", "charaIndex_12", "charaIndex_gray",
             "charaIndex_13", "charaIndex_1", "charaIndex_10", "charaIndex_11", "charaIndex_4", "charaIndex_5",
             "charaIndex_6", "charaIndex_14", "charaIndex_2", "charaIndex_3", "choise_blueCursor",
             "choise_redCursor", "choise_redLine", "icon_8", "icon_1", "icon_0", "icon_7", "icon_3", "icon_2",
             "icon_4", "icon_6", "icon_5"]),
        new("menu", "system/menu", 1802, 869,
            ["menu_window", "menu_parameter", "menu_statusLine", "menu_item02_on", "menu_item03", "menu_item02",
             "menu_item07", "menu_item01_on", "menu_item05", "menu_item05_on", "menu_item07_on", "menu_item03_on",
             "menu_item04", "menu_item04_on", "menu_item01", "menu_cursor", "c10", "c06", "c09", "c04", "c03", "c07",
             "c08", "c05", "c12", "menu_startMenu", "c02", "c11", "c01", "menu_LvUP"]),
        new("menu_load", "system/menu_load", 1193, 932,
            ["load_window", "start_slot01", "start_slot02", "start_slot03", "load_cursor", "load_frame_now",
             "load_frame"]),
        new("menu_acList", "system/menu_acList", 1080, 705,
            ["menu_acList_window", "menu_acList_line1", "menu_acList_cursor", "menu_acList_line2"]),
        new("menu_option", "system/menu_option", 1102, 650,
            ["option_bg", "option_scrollBar", "option_onButton"]),
        new("help", "help/help", 1280, 377,
            ["help_title01", "help_title02", "help_title04", "help_title03", "help_titleline01", "help_bg",
             "menu_item04_on", "help_cursor01", "help_titleline02", "help_button_down", "help_button_back",
             "help_button_up", "help_cursor02", "help_deco01", "help_deco02", "help_line"]),
        new("setup", "system/setup", 1258, 1009,
            ["setup_window", "setup_help_window", "setup_help_6", "setup_help_0", "setup_help_4", "setup_help_5",
             "setup_help_1", "setup_help_3", "setup_help_2", "setup_cursor", "setup_line_2", "action_balanced",
             "action_search", "setup_line_0", "button_minus", "button_plus", "setup_key_l", "setup_key_r",
             "setup_itemOn", "setup_itemOff", "setup_line_1"]),
        new("result", "system/result", 1859, 1019,
            ["result_back", "result_human", "result_kelmir", "result_cold", "result_terrorist", "result_killed",
             "result_title", "charaTelling_6_4", "charaTelling_6_3", "charaTelling_7_3", "charaTelling_7_2",
             "charaTelling_6_2", "charaTelling_5_2", "charaTelling_4_4", "charaTelling_5_4", "charaTelling_5_3",
             "charaTelling_7_4", "charaTelling_blue", "charaTelling_9_4", "charaTelling_10_2", "charaTelling_red",
             "charaTelling_9_3", "charaTelling_8_3", "charaTelling_8_2", "charaTelling_9_2", "charaTelling_8_4",
             "charaTelling_13_2", "charaTelling_12_4", "charaTelling_10_3", "charaTelling_14_2", "charaTelling_13_4",
             "charaTelling_13_3", "charaTelling_11_3", "charaTelling_11_2", "charaTelling_10_4", "charaTelling_12_3",
             "charaTelling_12_2", "charaTelling_11_4", "charaTelling_14_3", "charaTelling_3_4", "charaTelling_4_2",
             "charaTelling_2_3", "charaTelling_2_4", "charaTelling_3_2", "charaTelling_3_3", "charaTelling_1_3",
             "charaTelling_1_2", "charaTelling_14_4", "charaTelling_4_3", "charaTelling_2_2", "charaTelling_1_4",
             "icon_2", "icon_5", "icon_4", "icon_7", "icon_6", "icon_8", "icon_1", "icon_3", "icon_p_1", "icon_p_4",
             "icon_p_3", "icon_p_2", "icon_p_8", "icon_p_7", "icon_p_6"]),
        new("data_all", "system/data_all", 1214, 1933,
            ["data_window", "data_subFrame03", "data_subFrame02", "data_subFrame01", "charaTelling_blue",
             "charaTelling_red", "icon_5", "icon_4", "icon_6", "icon_7", "icon_8", "icon_3", "icon_1", "icon_2",
             "data_RB", "data_LB"]),
        new("data", "system/data", 893, 969,
            ["data_group_kelmir", "data_main_co", "data_main_role", "data_group_home", "data_cursor",
             "data_item04_on", "data_item05", "data_item05_on", "data_item02", "data_item01_on", "data_item02_on",
             "data_item04", "data_item03_on", "data_main_buddy", "data_title", "data_main_name", "data_main_dislike",
             "data_main_like"]),
        new("data_engineer", "system/data_engineer", 368, 885,
            ["data_engineer_subFrame", "data_engineer_description", "data_engineer_title", "data_engineer_B2",
             "data_engineer_B1", "data_engineer_B3", "data_doctor_B1", "data_engineer_B4", "data_doctor_B3",
             "data_doctor_B4", "data_doctor_B2", "data_engineer_S2_r", "data_engineer_S3", "data_engineer_S2_g",
             "data_engineer_S1_r", "data_engineer_S2", "data_engineer_S4_g", "data_engineer_S4_r",
             "data_doctor_S2_g", "data_engineer_S3_g", "data_engineer_S3_r", "data_engineer_S4",
             "data_engineer_S1_g", "data_doctor_S3_r", "data_doctor_S4", "data_doctor_S4_g", "data_doctor_S2_r",
             "data_doctor_S3", "data_doctor_S3_g", "data_doctor_S1_g", "data_doctor_S1", "data_engineer_S1",
             "data_doctor_S4_r", "data_doctor_S2", "data_doctor_S1_r"]),
        new("data_doctor", "system/data_doctor", 368, 885,
            ["data_doctor_subFrame", "data_doctor_description", "data_doctor_title", "data_doctor_B1",
             "data_engineer_B1", "data_engineer_B4", "data_engineer_B3", "data_engineer_B2", "data_doctor_B2",
             "data_doctor_B4", "data_doctor_B3", "data_engineer_S1_r", "data_engineer_S2", "data_engineer_S1_g",
             "data_engineer_S1", "data_engineer_S2_r", "data_engineer_S2_g", "data_engineer_S3_r",
             "data_engineer_S4", "data_engineer_S4_g", "data_engineer_S4_r", "data_engineer_S3",
             "data_engineer_S3_g", "data_doctor_S3_g", "data_doctor_S3_r", "data_doctor_S4", "data_doctor_S2_g",
             "data_doctor_S2_r", "data_doctor_S3", "data_doctor_S1_g", "data_doctor_S1", "data_doctor_S2",
             "data_doctor_S4_g", "data_doctor_S4_r", "data_doctor_S1_r"]),
        new("data_vote", "system/data_vote", 1022, 901,
            ["data_votes_title", "charaIndex_8", "charaIndex_9", "charaIndex_6", "charaIndex_7", "charaIndex_blue",
             "charaIndex_human", "charaIndex_red", "charaIndex_kelmir", "charaIndex_gray", "charaIndex_12",
             "charaIndex_13", "charaIndex_11", "charaIndex_1", "charaIndex_10", "charaIndex_4", "charaIndex_5",
             "charaIndex_3", "charaIndex_14", "charaIndex_2", "data_votes_revote", "data_votes_cold",
             "data_votes_dateFrame", "vote_number5", "vote_number4", "vote_number3", "vote_number6", "vote_number9",
             "vote_number8", "vote_number7", "vote_number11", "vote_number10", "vote_number1", "vote_number12",
             "vote_number2", "vote_number14", "vote_number13"]),
        new("data_join", "system/data_join", 668, 334,
            ["data_chara_notes_bar01", "data_chara_notes_bar02", "data_chara_title", "data_chara_name",
             "data_chara_notes", "data_chara_notes_bar_ok", "data_chara_notes_bar_oh", "data_chara_age",
             "data_chara_home", "data_chara_sex"]),
        new("data_log", "system/data_log", 1476, 152,
            ["data_log_event", "data_log_telling", "data_reports_title", "data_log_date", "data_log_event_cold",
             "data_log_event_kelmir"]),
        new("cIndex", "system/cIndex", 1022, 563,
            ["charaIndex_7", "charaIndex_8", "charaIndex_5", "charaIndex_6", "charaIndex_gray", "charaIndex_red",
             "charaIndex_9", "charaIndex_blue", "charaIndex_4", "charaIndex_11", "charaIndex_12", "charaIndex_1",
             "charaIndex_10", "charaIndex_2", "charaIndex_3", "charaIndex_13", "charaIndex_14", "cursor"]),
        new("move", "system/move", 1864, 983,
            ["move_map", "move_locationFrame", "move_charaFrame7", "move_charaFrame6", "move_charaFrame5",
             "move_charaFrame12", "move_charaFrame11", "move_charaFrame10", "move_charaFrame9", "move_charaFrame4",
             "move_charaFrame13", "move_charaFrame14", "move_charaFrame8", "move_charaFrame", "move_charaFrame3",
             "move_charaFrame2", "move_charaFrame1", "move_locationFrame_ivent", "move_locationFrame_bed",
             "move_title", "move_cursor", "move_arrowDown", "move_LvUP", "move_icon_ivent", "move_icon_bed",
             "move_arrow", "move_icon_chara", "move_arrowUp"]),
        new("info", "system/info", 279, 217,
            ["L_title", "charaTelling_blue", "charaTelling_red", "icon_6", "icon_5", "icon_8", "icon_7", "icon_4",
             "icon_1", "icon_2", "icon_3", "L_line"]),
        new("infoR", "system/infoR", 250, 81,
            ["R_title", "setup_itemOn", "setup_itemOff", "L_line"]),
        new("myroom", "system/myroom", 1596, 889,
            ["menu_window", "menu_room_description", "menu_room_title", "menu_room_levelUpCursor", "menu_room_item3",
             "menu_room_item1_off", "menu_room_item1", "menu_room_item0", "menu_room_item2", "menu_cursor", "c10",
             "c06", "c09", "c04", "c03", "c07", "c08", "c05", "c12", "c02", "c11", "c01", "menu_statusLine2",
             "menu_LvUP"]),
        new("paramChange", "system/paramChange", 1875, 652,
            ["menu_window", "change_help", "change_levelUpCursor", "change_title", "action_actionlist", "c10", "c06",
             "c09", "c04", "c03", "c07", "c08", "c05", "c12", "c02", "c11", "c01", "change_statusLine2"]),
        new("gallery", "system/gallery", 2066, 1907,
            ["gallery_bg", "gallery_wakuue", "gallery_wakushita", "gallery_cursor", "gallery_s37", "gallery_s36",
             "gallery_s35", "gallery_s38", "gallery_s40", "gallery_s41", "gallery_s39", "gallery_s30", "gallery_s28",
             "gallery_s27", "gallery_s31", "gallery_s34", "gallery_s33", "gallery_s32", "gallery_s52", "gallery_s51",
             "gallery_s50", "gallery_s53", "gallery_s56", "gallery_s55", "gallery_s54", "gallery_s49", "gallery_s44",
             "gallery_s43", "gallery_s42", "gallery_s45", "gallery_s48", "gallery_s47", "gallery_s46", "gallery_s08",
             "gallery_s07", "gallery_s06", "gallery_s09", "gallery_s12", "gallery_s11", "gallery_s10", "gallery_s01",
             "gallery_s00", "gallery_s29", "gallery_s02", "gallery_s05", "gallery_s04", "gallery_s03", "gallery_s22",
             "gallery_s21", "gallery_s20", "gallery_s23", "gallery_s26", "gallery_s25", "gallery_s24", "gallery_s15",
             "gallery_s14", "gallery_s13", "gallery_s16", "gallery_s19", "gallery_s18", "gallery_s17",
             "gallery_scllor", "gallery_Lstisayuu", "data_LB", "data_RB", "gallery_Lstijouge", "gallery_X",
             "gallery_B", "gallery_Y", "gallery_A", "gallery_X_KB", "gallery_B_KB", "gallery_Y_KB", "gallery_A_KB",
             "gallery_scllorcursor"]),
        new("menu_option_keycon", "system/menu_option_keycon", 1280, 720,
            ["keycon_bg"]),
        new("menu_option_keycon_cursor_1", "system/menu_option_keycon_cursor_1", 432, 78,
            ["keycon_cursor_1"]),
        new("menu_option_keycon_cursor_2", "system/menu_option_keycon_cursor_2", 292, 62,
            ["keycon_cursor_2"]),
        new("title_exit", "title/title_exit", 154, 48,
            ["title08_exit"]),
        new("title_exit2", "title/title_exit2", 162, 56,
            ["title08_exit"]),
        new("action_cursor", "pre/action_cursor", 148, 107,
            ["action_cursor"]),
        new("gallery_button", "system/gallery_button", 136, 136,
            ["gallery_Left", "gallery_Right", "gallery_Left2", "gallery_Right2", "gallery_back", "gallery_kakusyuku",
             "gallery_omoidasu", "gallery_henka", "gallery_wakukesu", "gallery_slideueshita", "gallery_slidesayu",
             "gallery_Down", "gallery_Up"]),
        new("menu_keyconfig", "sytem/menu_keyconfig", 151, 111,
            ["action_keyconfig"]),
    ];

    /// <summary>Rectangles that are fixed by name (x, y, width, height); every other rectangle is laid out by the stand-in atlas layout.</summary>
    internal static readonly (string Atlas, string Sprite, int X, int Y, int W, int H)[] FixedInterfaceRects =
    [
        ("effect", "hikari", 0, 0, 32, 32),
        ("backlog", "backlog_bg", 0, 0, 1280, 669),
        ("backlog", "backlog_down", 1281, 0, 26, 25),
        ("backlog", "backlog_up", 1281, 26, 26, 24),
        ("titleAll", "start_slot01", 398, 624, 397, 145),
        ("titleAll", "start_cursor", 398, 770, 397, 142),
        ("titleAll", "start_window", 0, 0, 452, 623),
        ("title0", "title00_bg", 0, 0, 1280, 720),
        ("title0", "title03_newgame", 310, 787, 154, 48),
        ("title2", "title00_bg", 0, 0, 1919, 720),
        ("title_exit", "title08_exit", 0, 0, 154, 48),
        ("title_exit2", "title08_exit", 0, 0, 162, 56),
        ("entry", "bg", 0, 0, 1280, 720),
        ("interface", "window_messege", 0, 0, 1242, 189),
        ("interface", "action_back", 0, 711, 152, 112),
        ("interface", "charaIndex_1", 235, 510, 340, 93),
        ("interface", "charaTelling_1", 1243, 545, 129, 79),
        ("interface", "nowLoading", 0, 558, 151, 152),
        ("loop", "loop_loop", 0, 0, 182, 58),
        ("loop", "loop_0", 49, 125, 48, 65),
        ("menu", "menu_item01", 604, 738, 301, 86),
        ("menu", "menu_cursor", 1062, 783, 300, 84),
        ("menu", "menu_window", 0, 0, 1061, 650),
        ("menu_option_keycon", "keycon_bg", 0, 0, 1280, 720),
        ("action_cursor", "action_cursor", 0, 0, 148, 107),
        ("menu_keyconfig", "action_keyconfig", 0, 0, 151, 111),
        ("vote", "vote_bg", 0, 0, 640, 360),
        ("menu_load", "load_window", 0, 0, 1104, 664),
        ("menu_acList", "menu_acList_window", 0, 0, 1080, 650),
        ("menu_option", "option_bg", 0, 0, 1080, 650),
        ("setup", "setup_window", 0, 0, 726, 661),
        ("result", "result_back", 0, 0, 1280, 720),
        ("data_all", "data_window", 0, 0, 1214, 674),
        ("data_engineer", "data_engineer_subFrame", 0, 0, 243, 579),
        ("move", "move_map", 0, 0, 832, 659),
        ("myroom", "menu_window", 0, 0, 1061, 650),
        ("gallery", "gallery_bg", 0, 0, 1280, 720),
    ];

    /// <summary>Child sprites of the three parent entries, in their order, with offsets from the parent.</summary>
    internal static readonly (string Atlas, string Parent, (string Name, float X, float Y)[] Children)[] InterfaceChildren =
    [
        ("titleAll", "start_window", [("start_slot01", 26.67f, 88f), ("start_slot02", 26.67f, 264f), ("start_slot03", 26.67f, 440f)]),
        ("loop", "loop_0", [("loop_1", 0f, 0f), ("loop_2", 0f, 0f), ("loop_3", 0f, 0f), ("loop_4", 0f, 0f), ("loop_5", 0f, 0f), ("loop_6", 0f, 0f), ("loop_7", 0f, 0f), ("loop_8", 0f, 0f), ("loop_9", 0f, 0f)]),
        ("menu", "menu_window", [("menu_item01", 685f, 85f), ("menu_item01_on", 685f, 85f), ("menu_item02", 685f, 193f), ("menu_item02_on", 685f, 193f), ("menu_item03", 685f, 301f), ("menu_item03_on", 685f, 301f), ("menu_item04", 685f, 409f), ("menu_item04_on", 685f, 409f), ("menu_item05", 685f, 517f), ("menu_item05_on", 685f, 517f), ("menu_startMenu", 763f, 17f), ("menu_parameter", 41f, 221f), ("menu_statusLine", 71f, 72f)]),
    ];

    /// <summary>The gallery events in id order with their scenes and pictures.</summary>
    internal static List<MemEventData> BuildGallery()
    {
        // The capacity matches the 57 events, numbered 0 to 56, so the list fills without growing;
        // it is no limit, and a further Add would still work. An event's id is its position here,
        // so inserting or removing a row in the middle shifts the id of each later one. In a
        // Packed scene the Single base picture comes first and the Packed pieces follow: event 0
        // opens with ive000_0, then three pieces that share the offset (487.5, 24). Pictures may
        // recur, as ive001_0 does in events 1 and 2, so dropping one texture name can break
        // several events.
        var list = new List<MemEventData>(57);
        // 0
        list.Add(new MemEventData("始点", [
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ive000_0", memImgType.memImgType_Single), new MemImg("ive000_0_1", memImgType.memImgType_Packed, new Vector2(487.5f, 24f)), new MemImg("ive000_0_2", memImgType.memImgType_Packed, new Vector2(487.5f, 24f)), new MemImg("ive000_0_3", memImgType.memImgType_Packed, new Vector2(487.5f, 24f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive00_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive00_2", memImgType.memImgType_Single)], new Vector2(960f, 750f)),
        ]));
        // 1
        list.Add(new MemEventData("あるいは誠実な嘘", [
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ive001_2", memImgType.memImgType_Single), new MemImg("ive001_2_1", memImgType.memImgType_Packed, new Vector2(187.5f, 0f))]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ive001_1", memImgType.memImgType_Single), new MemImg("ive001_1_1", memImgType.memImgType_Packed, new Vector2(195.75f, 0f)), new MemImg("ive001_1_2", memImgType.memImgType_Packed, new Vector2(195.75f, 0f)), new MemImg("ive001_1_4", memImgType.memImgType_Packed, new Vector2(195.75f, 0f)), new MemImg("ive001_1_5", memImgType.memImgType_Packed, new Vector2(195.75f, 0f)), new MemImg("ive001_1_6", memImgType.memImgType_Packed, new Vector2(195.75f, 0f))]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ive001_0", memImgType.memImgType_Single), new MemImg("ive001_0_1", memImgType.memImgType_Packed, new Vector2(198.75f, 54.75f)), new MemImg("ive001_0_2", memImgType.memImgType_Packed, new Vector2(198.75f, 54.75f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive001_3", memImgType.memImgType_Single)]),
        ]));
        // 2
        list.Add(new MemEventData("ヴェサの恋", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive001_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive001_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive001_2", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep01_03_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep01_03_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep01_03_2", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep01_03_3", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep01_03_4", memImgType.memImgType_Single)]),
        ]));
        // 3
        list.Add(new MemEventData("星船の巫女", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep09_01_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep09_01_2", memImgType.memImgType_Single)], new Vector2(960f, 778.5f)),
        ]));
        // 4
        list.Add(new MemEventData("ラーメン宇宙", [
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ive002_0", memImgType.memImgType_Single), new MemImg("ive002_0_1", memImgType.memImgType_Packed, new Vector2(195f, 63f)), new MemImg("ive002_0_2", memImgType.memImgType_Packed, new Vector2(195f, 63f)), new MemImg("ive002_0_3", memImgType.memImgType_Packed, new Vector2(52.5f, 63f)), new MemImg("ive002_0_4", memImgType.memImgType_Packed, new Vector2(343.5f, 408f), new Vector4(241f, 413f, 478f, 269f)), new MemImg("ive002_0_5", memImgType.memImgType_Packed, new Vector2(343.5f, 408f), new Vector4(241f, 413f, 478f, 269f))]),
        ]));
        // 5
        list.Add(new MemEventData("フェンナの献身", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive003_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ive003_0_1", memImgType.memImgType_Single), new MemImg("ive003_0_2", memImgType.memImgType_Packed, new Vector2(758.25f, 30.75f))], new Vector2(1116.75f, 540f)),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("corridor", memImgType.memImgType_Single), new MemImg("p04a", memImgType.memImgType_Chara)]),
        ]));
        // 6
        list.Add(new MemEventData("狂える神々", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive004_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive004_1", memImgType.memImgType_Single)]),
        ]));
        // 7
        list.Add(new MemEventData("猫登場", [
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ive005_0", memImgType.memImgType_Single), new MemImg("ive005_0_1", memImgType.memImgType_Packed, new Vector2(438f, 153f))]),
        ]));
        // 8
        list.Add(new MemEventData("ケルミアの世界", [
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("ive006_0", memImgType.memImgType_Single), new MemImg("ive006_0_1", memImgType.memImgType_Single), new MemImg("p03b", memImgType.memImgType_Chara)]),
        ]));
        // 9
        list.Add(new MemEventData("ルネットとの約束", [
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("ive006_0", memImgType.memImgType_Single), new MemImg("ive006_0_1", memImgType.memImgType_Single), new MemImg("p13b", memImgType.memImgType_Chara)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep13_01_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep13_01_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep13_01_2", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep13_01_3", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep13_01_4", memImgType.memImgType_Single)]),
        ]));
        // 10
        list.Add(new MemEventData("静止した世界の冒険", [
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("ive006_0", memImgType.memImgType_Single), new MemImg("ivep08_02_0", memImgType.memImgType_Single), new MemImg("p08b", memImgType.memImgType_Chara)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep08_02_1", memImgType.memImgType_Single)]),
        ]));
        // 11
        list.Add(new MemEventData("懐かしい君に花冠を", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive007_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive007_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ive007_2", memImgType.memImgType_Single), new MemImg("ive007_2_1", memImgType.memImgType_Packed, new Vector2(267.75f, 0f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive007_3", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("skyLounge", memImgType.memImgType_Single), new MemImg("p14a", memImgType.memImgType_Chara)]),
        ]));
        // 12
        list.Add(new MemEventData("情報交換", [
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ive00_1", memImgType.memImgType_Single), new MemImg("ive008_0_1", memImgType.memImgType_Packed, new Vector2(429f, 53.25f)), new MemImg("ive008_0_2", memImgType.memImgType_Packed, new Vector2(429f, 53.25f))]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ive008_1", memImgType.memImgType_Single), new MemImg("ive008_1_1", memImgType.memImgType_Packed, new Vector2(429f, 53.25f))]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("personalRoom", memImgType.memImgType_Single), new MemImg("p11a", memImgType.memImgType_Chara)]),
        ]));
        // 13
        list.Add(new MemEventData("ルネットを訪ねる", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive009_0", memImgType.memImgType_Single)], new Vector2(960f, 966f)),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ive009_1_0", memImgType.memImgType_Single), new MemImg("ive009_1_1", memImgType.memImgType_Packed, new Vector2(419.25f, 65.25f)), new MemImg("ive009_1_2", memImgType.memImgType_Packed, new Vector2(419.25f, 65.25f))]),
        ]));
        // 14
        list.Add(new MemEventData("ニレルとクオール", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive010_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive010_1", memImgType.memImgType_Single)]),
        ]));
        // 15
        list.Add(new MemEventData("星に祈りを", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive011_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive011_1", memImgType.memImgType_Single)]),
        ]));
        // 16
        list.Add(new MemEventData("テルヴァリの歌声", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive012_0", memImgType.memImgType_Single)], new Vector2(960f, 1013.25f)),
        ]));
        // 17
        list.Add(new MemEventData("可愛いテルヴァリ", [
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ive013_0", memImgType.memImgType_Single), new MemImg("ive013_0_1", memImgType.memImgType_Packed, new Vector2(384f, 73.5f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive013_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive013_2", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive013_3", memImgType.memImgType_Single)]),
        ]));
        // 18
        list.Add(new MemEventData("徒花", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive014_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive014_2", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive014_3", memImgType.memImgType_Single)]),
        ]));
        // 19
        list.Add(new MemEventData("ケルミアのいない世界", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_00_2", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_00_3", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_00_4", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_00_5", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep00_00_6", memImgType.memImgType_Single), new MemImg("ivep00_00_6_1", memImgType.memImgType_Packed, new Vector2(384.75f, 0f)), new MemImg("ivep00_00_6_2", memImgType.memImgType_Packed, new Vector2(384.75f, 0f)), new MemImg("ivep00_00_6_3", memImgType.memImgType_Packed, new Vector2(384.75f, 0f)), new MemImg("ivep00_00_6_4", memImgType.memImgType_Packed, new Vector2(384.75f, 0f)), new MemImg("ivep00_00_6_5", memImgType.memImgType_Packed, new Vector2(384.75f, 0f)), new MemImg("ivep00_00_6_6", memImgType.memImgType_Packed, new Vector2(384.75f, 0f)), new MemImg("ivep00_00_6_7", memImgType.memImgType_Packed, new Vector2(384.75f, 0f)), new MemImg("ivep00_00_6_8", memImgType.memImgType_Packed, new Vector2(384.75f, 0f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_00_7", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_00_9", memImgType.memImgType_Single)]),
        ]));
        // 20
        list.Add(new MemEventData("狭間にて", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_01", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ive00_2", memImgType.memImgType_Single)], new Vector2(960f, 750f)),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_03", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_00", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_07", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_02", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_06", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_05", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_04", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_08", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_09", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_10", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_11", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_12", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_13", memImgType.memImgType_Single)]),
        ]));
        // 21
        list.Add(new MemEventData("再び狭間にて", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_06", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_03", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_07", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_02_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_02_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep00_00_6", memImgType.memImgType_Single), new MemImg("ivep00_00_6_6", memImgType.memImgType_Packed, new Vector2(384.75f, 0f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_02", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep11_02_01", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep11_02_05", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_01_08", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_02_2", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_02_3", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep00_02_4", memImgType.memImgType_Single)]),
        ]));
        // 22
        list.Add(new MemEventData("騙されないで", [
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("EVARoom", memImgType.memImgType_Single), new MemImg("ivep01_00_0", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("EVARoom", memImgType.memImgType_Single), new MemImg("ivep01_00_1", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep01_00_2", memImgType.memImgType_Single)]),
        ]));
        // 23
        list.Add(new MemEventData("rerev", [
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("lobby", memImgType.memImgType_Single), new MemImg("p01a", memImgType.memImgType_Chara)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("lobby", memImgType.memImgType_Single), new MemImg("ivep01_01_0", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep01_01_1", memImgType.memImgType_Single), new MemImg("ivep01_01_2_0", memImgType.memImgType_Packed), new MemImg("ivep01_01_2_1", memImgType.memImgType_Packed), new MemImg("ivep01_01_2_2", memImgType.memImgType_Packed), new MemImg("ivep01_01_2_3", memImgType.memImgType_Packed), new MemImg("ivep01_01_2_4", memImgType.memImgType_Packed)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep01_01_3", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep01_01_4", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep01_01_5", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep01_01_6", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep01_01_7", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep01_01_8", memImgType.memImgType_Single)]),
        ]));
        // 24
        list.Add(new MemEventData("シャワー室・ヴェサ", [
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep01_02_0", memImgType.memImgType_Single), new MemImg("ivep01_02_0_1", memImgType.memImgType_Packed, new Vector2(261f, 91.5f)), new MemImg("ivep01_02_0_2", memImgType.memImgType_Packed, new Vector2(261f, 91.5f))]),
        ]));
        // 25
        list.Add(new MemEventData("騙し騙され(１)", [
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("dormitory", memImgType.memImgType_Single), new MemImg("p02a", memImgType.memImgType_Chara)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep02_00_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep02_00_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("skyLounge", memImgType.memImgType_Single), new MemImg("ivep02_00_3", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("skyLounge", memImgType.memImgType_Single), new MemImg("ivep02_00_4", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep02_00_5", memImgType.memImgType_Single)]),
        ]));
        // 26
        list.Add(new MemEventData("Ikoの涙(１)", [
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep02_02_0", memImgType.memImgType_Single), new MemImg("ivep02_02_0_1", memImgType.memImgType_Packed, new Vector2(165.75f, 0f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep02_02_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep02_02_2", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep02_02_3", memImgType.memImgType_Single), new MemImg("ivep02_02_3_1", memImgType.memImgType_Packed, new Vector2(455.25f, 54.75f))]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep02_02_4", memImgType.memImgType_Single), new MemImg("ivep02_02_4_1", memImgType.memImgType_Packed, new Vector2(441f, 57f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep02_02_5", memImgType.memImgType_Single)]),
        ]));
        // 27
        list.Add(new MemEventData("最終問題", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep03_00_3", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("lobby", memImgType.memImgType_Single), new MemImg("ivep03_00_4", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("lobby", memImgType.memImgType_Single), new MemImg("ivep03_00_5", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep03_00_0", memImgType.memImgType_Single), new MemImg("ivep03_00_0_1", memImgType.memImgType_Packed, new Vector2(463.5f, 123f)), new MemImg("ivep03_00_0_2", memImgType.memImgType_Packed, new Vector2(463.5f, 123f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep03_00_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep03_00_2", memImgType.memImgType_Single)]),
        ]));
        // 28
        list.Add(new MemEventData("ドレスモアの恋", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep04_00_0", memImgType.memImgType_Single)]),
        ]));
        // 29
        list.Add(new MemEventData("花", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep04_01_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep04_01_1", memImgType.memImgType_Single), new MemImg("ivep04_01_1_1", memImgType.memImgType_Packed, new Vector2(504f, 129.75f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep04_01_2", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep04_01_3", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep04_01_4", memImgType.memImgType_Single), new MemImg("ivep04_01_4_1", memImgType.memImgType_Packed, new Vector2(372.75f, 66f)), new MemImg("ivep04_01_4_2", memImgType.memImgType_Packed, new Vector2(372.75f, 66f))]),
        ]));
        // 30
        list.Add(new MemEventData("夢見る端末", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep04_03_00", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("ivep04_03_01p", memImgType.memImgType_WithChild)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("skyLounge", memImgType.memImgType_Single), new MemImg("ivep04_03_02", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep04_03_03", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("skyLounge", memImgType.memImgType_Single), new MemImg("ivep04_03_04", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep04_03_05", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep04_03_06", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep04_03_07", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep04_03_08", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep04_03_09", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep04_03_10", memImgType.memImgType_Single)]),
        ]));
        // 31
        list.Add(new MemEventData("ゲーム談義", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep05_00_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep05_00_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep05_00_2", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep05_00_3", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep05_00_4", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep05_00_5", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep05_00_6", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep05_00_7", memImgType.memImgType_Single)]),
        ]));
        // 32
        list.Add(new MemEventData("悪ぃな", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep06_00_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep06_00_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("gym", memImgType.memImgType_Single), new MemImg("p06b", memImgType.memImgType_Chara)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep06_00_3", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("corridor", memImgType.memImgType_Single), new MemImg("ivep06_00_4_1", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("corridor", memImgType.memImgType_Single), new MemImg("ivep06_00_4_2", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep06_00_5", memImgType.memImgType_Single)]),
        ]));
        // 33
        list.Add(new MemEventData("逃れえぬ過去", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep07_00_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep07_00_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep07_00_2", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep07_00_3", memImgType.memImgType_Single)], new Vector2(960f, 1323.75f)),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep07_00_4", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep07_00_5", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep07_00_6", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep07_00_7", memImgType.memImgType_Single)]),
        ]));
        // 34
        list.Add(new MemEventData("望みうる未来", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep07_01_7", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("powerRoom", memImgType.memImgType_Single), new MemImg("ivep07_01_0", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("powerRoom", memImgType.memImgType_Single), new MemImg("ivep07_01_1", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("powerRoom", memImgType.memImgType_Single), new MemImg("ivep07_01_2", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("powerRoom", memImgType.memImgType_Single), new MemImg("ivep07_01_3", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep07_01_4", memImgType.memImgType_Single), new MemImg("ivep07_01_4_1", memImgType.memImgType_Packed, new Vector2(360f, 146.25f))]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep07_01_5", memImgType.memImgType_Single), new MemImg("ivep07_01_5_1", memImgType.memImgType_Packed, new Vector2(342.75f, 138.75f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep07_01_6", memImgType.memImgType_Single)]),
        ]));
        // 35
        list.Add(new MemEventData("テルヴァリ問題", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep14_01_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep09_01_2", memImgType.memImgType_Single)], new Vector2(960f, 778.5f)),
        ]));
        // 36
        list.Add(new MemEventData("シャワー室・ピレル", [
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep08_00_0", memImgType.memImgType_Single), new MemImg("ivep08_00_0_1", memImgType.memImgType_Packed, new Vector2(254.25f, 150f))]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("showerRoom", memImgType.memImgType_Single), new MemImg("p08c", memImgType.memImgType_Chara)]),
        ]));
        // 37
        list.Add(new MemEventData("国民粘菌", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep08_01_01", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep08_01_02", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep08_01_03", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("corridor", memImgType.memImgType_Single), new MemImg("ivep08_01_04", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep08_01_06", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep08_01_07", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep08_01_08", memImgType.memImgType_Single), new MemImg("ivep08_01_08_1", memImgType.memImgType_Packed, new Vector2(408.75f, 102f)), new MemImg("ivep08_01_08_2", memImgType.memImgType_Packed, new Vector2(408.75f, 102f)), new MemImg("ivep08_01_08_3", memImgType.memImgType_Packed, new Vector2(408.75f, 102f)), new MemImg("ivep08_01_08_4", memImgType.memImgType_Packed, new Vector2(408.75f, 102f))]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("coldSleepRoom", memImgType.memImgType_Single), new MemImg("ivep08_01_10", memImgType.memImgType_CharaSingle), new MemImg("ivep08_01_09", memImgType.memImgType_Single)]),
        ]));
        // 38
        list.Add(new MemEventData("混沌", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep09_00_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep09_00_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep09_00_2", memImgType.memImgType_Single)]),
        ]));
        // 39
        list.Add(new MemEventData("異星体ケルム", [
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep09_03_0", memImgType.memImgType_Single), new MemImg("ivep09_02_0_1", memImgType.memImgType_Packed, new Vector2(361.5f, 49.5f)), new MemImg("ivep09_02_0_2", memImgType.memImgType_Packed, new Vector2(361.5f, 49.5f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep09_01_2", memImgType.memImgType_Single)], new Vector2(960f, 778.5f)),
        ]));
        // 40
        list.Add(new MemEventData("対決", [
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep09_02_0", memImgType.memImgType_Single), new MemImg("ivep09_02_0_1", memImgType.memImgType_Packed, new Vector2(361.5f, 49.5f)), new MemImg("ivep09_02_0_2", memImgType.memImgType_Packed, new Vector2(361.5f, 49.5f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep09_02_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("personalRoom", memImgType.memImgType_Single), new MemImg("ivep14_03_2", memImgType.memImgType_CharaSingle)]),
        ]));
        // 41
        list.Add(new MemEventData("廃人アルド", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep10_00_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep10_00_1", memImgType.memImgType_Single), new MemImg("ivep10_00_1_1", memImgType.memImgType_Packed, new Vector2(504.75f, 123.75f)), new MemImg("ivep10_00_1_2", memImgType.memImgType_Packed, new Vector2(504.75f, 123.75f)), new MemImg("ivep10_00_1_3", memImgType.memImgType_Packed, new Vector2(504.75f, 123.75f)), new MemImg("ivep10_00_1_4", memImgType.memImgType_Packed, new Vector2(504.75f, 123.75f)), new MemImg("ivep10_00_1_5", memImgType.memImgType_Packed, new Vector2(504.75f, 123.75f))]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("lobby", memImgType.memImgType_Single), new MemImg("ivep10_01_0", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("lobby", memImgType.memImgType_Single), new MemImg("ivep10_01_2", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("lobby", memImgType.memImgType_Single), new MemImg("ivep10_01_1", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep10_01_3", memImgType.memImgType_Single)]),
        ]));
        // 42
        list.Add(new MemEventData("必殺技", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep13_00_0", memImgType.memImgType_Single)]),
        ]));
        // 43
        list.Add(new MemEventData("お留守番テルヴァリ", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep14_02_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep14_02_2", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep14_02_3", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep14_02_4", memImgType.memImgType_Single)]),
        ]));
        // 44
        list.Add(new MemEventData("聖少女の復活", [
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("corridor", memImgType.memImgType_Single), new MemImg("ivep14_03_0", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep14_03_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("corridor", memImgType.memImgType_Single), new MemImg("ivep14_03_2", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("corridor", memImgType.memImgType_Single), new MemImg("ivep14_03_3", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep14_03_4", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep14_03_5", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep14_03_6", memImgType.memImgType_Single)]),
        ]));
        // 45
        list.Add(new MemEventData("格納庫を目指して", [
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("cargo", memImgType.memImgType_Single), new MemImg("ivep14_04_0", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep14_04_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep14_04_2", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep14_04_3", memImgType.memImgType_Single)]),
        ]));
        // 46
        list.Add(new MemEventData("一緒に遊ぼう", [
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep11_00_0", memImgType.memImgType_Single), new MemImg("ivep11_00_0_1", memImgType.memImgType_Packed, new Vector2(444f, 0f)), new MemImg("ivep11_00_0_2", memImgType.memImgType_Packed, new Vector2(444f, 0f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep11_00_1", memImgType.memImgType_Single)], new Vector2(960f, 1011.75f)),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep11_00_2", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep11_00_3", memImgType.memImgType_Single), new MemImg("ivep11_00_3_1", memImgType.memImgType_Packed, new Vector2(316.5f, 88.5f)), new MemImg("ivep11_00_3_2", memImgType.memImgType_Packed, new Vector2(316.5f, 88.5f)), new MemImg("ivep11_00_3_3", memImgType.memImgType_Packed, new Vector2(316.5f, 88.5f)), new MemImg("ivep11_00_3_4", memImgType.memImgType_Packed, new Vector2(316.5f, 88.5f)), new MemImg("ivep11_00_3_5", memImgType.memImgType_Packed, new Vector2(316.5f, 88.5f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep11_00_4", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep11_00_6", memImgType.memImgType_Single), new MemImg("ivep11_00_6_1", memImgType.memImgType_Packed, new Vector2(411f, 0f)), new MemImg("ivep11_00_6_2", memImgType.memImgType_Packed, new Vector2(471.75f, 113.25f)), new MemImg("ivep11_00_6_3", memImgType.memImgType_Packed, new Vector2(471.75f, 113.25f))]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep11_00_7", memImgType.memImgType_Single), new MemImg("ivep11_00_7_1", memImgType.memImgType_Packed, new Vector2(337.5f, 92.25f)), new MemImg("ivep11_00_7_2", memImgType.memImgType_Packed, new Vector2(337.5f, 92.25f)), new MemImg("ivep11_00_7_3", memImgType.memImgType_Packed, new Vector2(337.5f, 92.25f)), new MemImg("ivep11_00_7_4", memImgType.memImgType_Packed, new Vector2(229.5f, 0f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep11_00_8", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep11_00_5", memImgType.memImgType_Single)]),
        ]));
        // 47
        list.Add(new MemEventData("ミロの始まり", [
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep11_01_00", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep11_01_01", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep11_02_00", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep11_02_01", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep11_02_02", memImgType.memImgType_Single), new MemImg("ivep11_02_02_1", memImgType.memImgType_Packed, new Vector2(306f, 136.5f)), new MemImg("ivep11_02_02_2", memImgType.memImgType_Packed, new Vector2(306f, 136.5f)), new MemImg("ivep11_02_02_3", memImgType.memImgType_Packed, new Vector2(306f, 136.5f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep11_02_03", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep11_02_04", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep11_02_05", memImgType.memImgType_Single), new MemImg("ivep11_02_05_1", memImgType.memImgType_Packed, new Vector2(242.25f, 12f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep11_02_07", memImgType.memImgType_Single)]),
        ]));
        // 48
        list.Add(new MemEventData("泣きそう", [
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("lobby", memImgType.memImgType_Single), new MemImg("ivep04_02_0", memImgType.memImgType_CharaSingle)]),
        ]));
        // 49
        list.Add(new MemEventData("シャワー室・ドレスモア", [
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("showerRoom", memImgType.memImgType_Single), new MemImg("ivep05_01_0", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("showerRoom", memImgType.memImgType_Single), new MemImg("p05a", memImgType.memImgType_Chara)]),
        ]));
        // 50
        list.Add(new MemEventData("ドヴァンクイズ", [
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("personalRoom", memImgType.memImgType_Single), new MemImg("p03a", memImgType.memImgType_Chara)]),
        ]));
        // 51
        list.Add(new MemEventData("シャワー室・ドヴァン", [
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("showerRoom", memImgType.memImgType_Single), new MemImg("p03c", memImgType.memImgType_Chara)]),
        ]));
        // 52
        list.Add(new MemEventData("狩られる者たち", [
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("personalRoom", memImgType.memImgType_Single), new MemImg("p06a", memImgType.memImgType_Chara)]),
        ]));
        // 53
        list.Add(new MemEventData("野生の勘", [
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("corridor", memImgType.memImgType_Single), new MemImg("p08a", memImgType.memImgType_Chara)]),
        ]));
        // 54
        list.Add(new MemEventData("ニレルの決心", [
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("coldSleepRoom", memImgType.memImgType_Single), new MemImg("p12a", memImgType.memImgType_Chara)]),
        ]));
        // 55
        list.Add(new MemEventData("騙し騙され(２)", [
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("skyLounge", memImgType.memImgType_Single), new MemImg("p02b", memImgType.memImgType_Chara)]),
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("skyLounge", memImgType.memImgType_Single), new MemImg("p02c", memImgType.memImgType_Chara)]),
        ]));
        // 56
        list.Add(new MemEventData("Ikoの涙(２)", [
            new MemSceneData(memSceneType.memSceneType_Chara, [new MemImg("skyLounge", memImgType.memImgType_Single), new MemImg("ivep02_03_1", memImgType.memImgType_CharaSingle)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep02_03_0", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep02_03_2", memImgType.memImgType_Single), new MemImg("ivep02_03_2_1", memImgType.memImgType_Packed, new Vector2(381f, 72f)), new MemImg("ivep02_03_2_2", memImgType.memImgType_Packed, new Vector2(381f, 72f)), new MemImg("ivep02_03_2_3", memImgType.memImgType_Packed, new Vector2(381f, 72f))]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep02_03_3", memImgType.memImgType_Single), new MemImg("ivep02_03_3_1", memImgType.memImgType_Packed, new Vector2(381f, 72f)), new MemImg("ivep02_03_3_2", memImgType.memImgType_Packed, new Vector2(381f, 72f)), new MemImg("ivep02_03_3_3", memImgType.memImgType_Packed, new Vector2(381f, 72f))]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep02_00_1", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Packed, [new MemImg("ivep02_03_4", memImgType.memImgType_Single), new MemImg("ivep02_03_4_1", memImgType.memImgType_Packed)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep02_03_5", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep02_03_6", memImgType.memImgType_Single)]),
            new MemSceneData(memSceneType.memSceneType_Single, [new MemImg("ivep02_03_7", memImgType.memImgType_Single)]),
        ]));
        // Each call builds a new list with new event objects, and nothing is cached here.
        // `Config.Initialize` empties `m_eventData` before it adds these rows, so running it twice
        // still leaves 57 events, not 114. Picture names are not checked while the rows are built:
        // a misspelt one passes through here and stops start-up only when `Validate`, at the end
        // of `Initialize`, looks up each `imgName` in the texture table.
        return list;
    }
}
