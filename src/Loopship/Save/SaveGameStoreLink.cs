namespace Loopship.Save;

/// <summary>
/// The calls the save manager makes on the game-state store: binding it to an image after a slot is created or
/// loaded, packing it into the image before a save, and the options mirror both ways.
/// </summary>
// LINK: GameData (Loopship.Game.State) once it lands: Initialize, GetFromBaseData, SetToBaseData and its pf_* mirror.
public interface ISaveGameStore
{
    /// <summary><c>GameData.Initialize</c> over the image.</summary>
    void Initialize(SaveDataManager.SaveDataFileImage image);

    /// <summary><c>GameData.GetFromBaseData</c>: rebuilds the store from the image and makes it current.</summary>
    void GetFromBaseData(SaveDataManager.SaveDataFileImage image);

    /// <summary><c>GameData.SetToBaseData</c>: packs the store into its image.</summary>
    void SetToBaseData();

    /// <summary>The save kind of the autosave (<c>saveType</c> of the store).</summary>
    int saveType { get; }

    /// <summary>Copies the options image into the store's mirror (the key array by reference).</summary>
    void MakePrefData(SaveDataManager.PrefDataFileImage pref);

    /// <summary>Copies the store's mirror back into the options image (a non-empty clear name only).</summary>
    void SetPrefFromData(SaveDataManager.PrefDataFileImage pref);
}

/// <summary>
/// The options mirror and image binding with no game logic, used until the store lands and by tests of the file
/// layer: it keeps the mirror fields and the bound image, and packing does nothing.
/// </summary>
public sealed class PlainSaveGameStore : ISaveGameStore
{
    public SaveDataManager.SaveDataFileImage? baseData;
    public int saveType { get; set; }

    public float pf_bgmVolume;
    public float pf_seVolume;
    public uint pf_msgSpeed;
    public bool pf_skipStopAtEvent;
    public bool pf_skipStopAtRavud;
    public bool pf_cleared;
    public bool pf_clearType;
    public bool pf_clearKelm0;
    public bool pf_clearNormal;
    public string clearName = "";
    public int pf_windowMode;
    public int pf_windowSize;
    public int pf_uiMode;
    public string[] pf_keyConfigs = [];

    /// <summary>Optional work run inside <see cref="SetToBaseData"/> (tests use it to change the image or fail).</summary>
    public Action<SaveDataManager.SaveDataFileImage>? OnSetToBaseData;

    public void Initialize(SaveDataManager.SaveDataFileImage image) => baseData = image;

    public void GetFromBaseData(SaveDataManager.SaveDataFileImage image) => baseData = image;

    public void SetToBaseData()
    {
        if (baseData is not null) OnSetToBaseData?.Invoke(baseData);
    }

    public void MakePrefData(SaveDataManager.PrefDataFileImage p)
    {
        pf_bgmVolume = p.pf_bgmVolume;
        pf_seVolume = p.pf_seVolume;
        pf_msgSpeed = p.pf_msgSpeed;
        pf_skipStopAtEvent = p.pf_skipStopAtEvent;
        pf_skipStopAtRavud = p.pf_skipStopAtRavud;
        pf_cleared = p.pf_cleared;
        pf_clearType = p.pf_clearType;
        pf_clearKelm0 = p.pf_clearKelm0;
        pf_clearNormal = p.pf_clearNormal;
        clearName = p.pf_clearName;
        pf_windowMode = p.pf_windowMode;
        pf_windowSize = p.pf_windowSize;
        pf_uiMode = p.pf_uiMode;
        pf_keyConfigs = p.pf_keyConfigs;
    }

    public void SetPrefFromData(SaveDataManager.PrefDataFileImage p)
    {
        p.pf_bgmVolume = pf_bgmVolume;
        p.pf_seVolume = pf_seVolume;
        p.pf_msgSpeed = pf_msgSpeed;
        p.pf_skipStopAtEvent = pf_skipStopAtEvent;
        p.pf_skipStopAtRavud = pf_skipStopAtRavud;
        p.pf_cleared = pf_cleared;
        p.pf_clearType = pf_clearType;
        p.pf_clearKelm0 = pf_clearKelm0;
        p.pf_clearNormal = pf_clearNormal;
        if (!string.IsNullOrEmpty(clearName)) p.pf_clearName = clearName;
        p.pf_windowMode = pf_windowMode;
        p.pf_windowSize = pf_windowSize;
        p.pf_uiMode = pf_uiMode;
        p.pf_keyConfigs = pf_keyConfigs;
    }
}
