namespace Loopship.Game.State;

public static partial class Data
{
    /// <summary>
    /// The fixed record of one of the fifteen people (index = character id): identity, profile, personality,
    /// abilities, debate hit points, liked and avoided places, starting affinities and every generated line.
    /// A value record: assignment copies it whole. A new record is all zero, its texts and lists absent; the
    /// character fills create every list they set. Lines are "text" or "text|face".
    /// </summary>
    public struct CharaData
    {
        /// <summary>Character id, equal to the index in <see cref="Chara"/>.</summary>
        public byte id;
        /// <summary>Display name.</summary>
        public string name;
        /// <summary>0 male, 1 female, 2 neither.</summary>
        public byte sex;
        /// <summary>Age in years.</summary>
        public uint age;
        /// <summary>Personality values 0..1 by <c>Setting.E_att</c> (6 entries).</summary>
        public List<float> attr;
        /// <summary>Starting ability values 0..1 by <c>Setting.E_abil</c> (6 entries).</summary>
        public List<float> abil;
        /// <summary>Ability values reached at growth level 1 (6 entries).</summary>
        public List<float> abilMax;
        /// <summary>Starting affinity toward character k (entries 0..14; 15..23 are 0.5 and unused), 0.5 neutral.</summary>
        public List<float> love;
        /// <summary>Debate hit points at growth level 0.</summary>
        public float hpMin;
        /// <summary>Hit points added at growth level 1.</summary>
        public float hpWithKelm;
        /// <summary>Liked places: bit p = place index p.</summary>
        public ulong likePlace;
        /// <summary>Avoided places: bit p = place index p is never chosen.</summary>
        public ulong hatePlace;
        /// <summary>Third profile line.</summary>
        public string d_place;
        /// <summary>Number of special notes in use (at most 7).</summary>
        public byte d_tokkiNum;
        /// <summary>Special-note texts, entry i = note i.</summary>
        public List<string> d_tokki;
        /// <summary>Badge marker per note (7 entries).</summary>
        public List<int> d_tokkiType;
        /// <summary>Colour (r, g, b), set by <c>GameData.SetColorData</c>.</summary>
        public List<float> d_colorData;
        /// <summary>Form of address appended to every name in a name list this person speaks.</summary>
        public string t_keisho;
        /// <summary>A greeting line; filled, never read.</summary>
        public List<string> t_aisatu;
        public List<string> t_suspect0;
        public List<string> t_suspect;
        public List<string> t_suspect_r;
        public List<string> t_suspect_add;
        public List<string> t_suspect_t0;
        public List<string> t_suspect_t1;
        public List<string> t_suspected0;
        public List<string> t_hanron0;
        public List<string> t_hanron1;
        public List<string> t_hanron_t0;
        public List<string> t_hanron_t1;
        public List<string> t_trust;
        public List<string> t_trust_r;
        public List<string> t_trust_t0;
        public List<string> t_trust_t1;
        public List<string> t_trusted0;
        public List<string> t_thanron0;
        public List<string> t_thanron1;
        public List<string> t_thanron_t0;
        public List<string> t_thanron_t1;
        public List<string> t_hosho;
        public List<string> t_hosho_enemy;
        public List<string> t_hosho_miss;
        public List<string> t_hosho_get;
        public List<string> t_tohyo_go;
        public List<string> t_tohyo_mae;
        public List<string> t_tohyo_sai;
        public List<string> t_shokei;
        public List<string> t_wakare;
        public List<string> t_karare;
        public List<string> t_imjinro;
        public List<string> t_shori;
        public List<string> t_tohyo_kurikaeshi;
        public List<string> t_tohyo_jeno;
        public List<string> t_tohyo_alive;
        public List<string> t_tohyo_jeno_ok;
        public List<string> t_tohyo_jeno_ng;
        public List<string> t_tohyo_alive_ok;
        public List<string> t_tohyo_alive_ng;
        public List<string> t_tohyo_jeno_kettei;
        public List<string> t_tohyo_alive_kettei;
        public List<string> t_tohyo_hitei;
        public List<string> t_tohyo_dame;
        public List<string> t_co;
        public List<string> t_co_find;
        public List<string> t_co_taiko;
        public List<string> t_co_req;
        public List<string> t_co_after;
        public List<string> t_uranai_o;
        public List<string> t_uranai_s;
        public List<string> t_uranai_b;
        public List<string> t_uranai_t;
        public List<string> t_uranai_f;
        public List<string> t_uranai_n;
        public List<string> t_uranai_change;
        public List<string> t_reibai_s;
        public List<string> t_reibai_t;
        public List<string> t_reibai_f;
        public List<string> t_reibai_ft;
        public List<string> t_reibai_ff;
        public List<string> t_houkoku_s;
        public List<string> t_houkoku_w;
        public List<string> t_okuyami;
        public List<string> t_okuyami_n;
        public List<string> t_okuyami_f;
        public List<string> t_houkoku_req;
        public List<string> t_houkoku_not;
        public List<string> t_skill_sayNingen;
        public List<string> t_skill_zatsudan;
        public List<string> t_skill_roller;
        public List<string> t_skill_doTohyo;
        public List<string> t_skill_dontTohyo;
        public List<string> t_skill_kyoryoku;
        public List<string> t_skill_t_doui;
        public List<string> t_skill_t_hanronKinshi;
        public List<string> t_skill_t_kyakushoku;
        public List<string> t_skill_h_uyamuya;
        public List<string> t_skill_h_hangeki;
        public List<string> t_skill_h_dojo;
        public List<string> t_skill_h_help;
        public List<string> t_skill_h_careful;
        public List<string> t_skill_dogeza;
        public List<string> t_imkyojin;
        public List<string> t_imfox;
        /// <summary>The person's own speeches: 20 inner lists by situation.</summary>
        public List<List<string>> t_personal;
        /// <summary>Special-ability text of the profile page's second view.</summary>
        public List<string> t_temp;
        /// <summary>Declared, never filled.</summary>
        public List<string> t_kari;
    }
}
