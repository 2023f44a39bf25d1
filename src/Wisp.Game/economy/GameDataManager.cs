using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Rendering;
using Wisp.Engine.Services;
using Wisp.Engine.Storage;
using Wisp.Game.Core;

namespace Wisp.Game.Economy;

/// <summary>
/// The run's game data: the skin list in shop order with its unlocked flags, which are kept in the
/// skin data file of the data folder, the chosen skin (in the preference store) and the fonts of
/// the scripts that the default font lacks. Made once at start from its data template and kept
/// across scene loads.
/// </summary>
public class GameDataManager : Singleton<GameDataManager>
{
    /// <summary>Resource path of the data template that holds the skin list and the fonts.</summary>
    public const string TemplatePath = "Game Data Manager";

    /// <summary>Name of the manager's node once made from the data template.</summary>
    public const string NodeName = "Data Manager";

    /// <summary>File name of the skin data file in the data folder.</summary>
    public const string DataFileName = "iData";

    /// <summary>Suffix of the copy kept of a skin data file that could not be read.</summary>
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Preference key of the chosen skin's identifier.</summary>
    public const string CurrentSkinKey = "CurrentSkin";

    /// <summary>The skin worn when none was ever chosen.</summary>
    public const string DefaultSkinID = "classic";

    /// <summary>The skin that exists only in the United States.</summary>
    public const string PatriotSkinID = "patriot";

    /// <summary>The only region that keeps the patriot skin.</summary>
    public const string PatriotRegion = "US";

    /// <summary>All skins, in shop order; the shop works on this very list.</summary>
    public List<SkinItemData> skinsList = new();

    private string itemsDataPath = "";

    /// <summary>Font resource for Chinese texts.</summary>
    public string chinesseFont = Localization.FontOf(FontScript.Chinese);

    /// <summary>Font resource for Russian texts.</summary>
    public string russianFont = Localization.FontOf(FontScript.Cyrillic);

    /// <summary>
    /// The scene of a skin's shop icon: a ghost with "Ghost/Head" and "Ghost/Body" bones and the
    /// "Eye" and "Target" of the picture's camera; each skin's model is worn on its bone there.
    /// </summary>
    public Template? skinPicture;

    /// <summary>The skin data file's full path.</summary>
    public string ItemsDataPath => itemsDataPath;

    /// <summary>
    /// Run once when the application starts: a manager already in the loaded scenes is the one;
    /// otherwise one is made from the data template, named "Data Manager" and kept across scene loads.
    /// </summary>
    public static void AutoInit()
    {
        if (Node.FindFirst<GameDataManager>() is not null)
        {
            _ = get;
            return;
        }
        if (!Resources.TryLoad(TemplatePath, out var template, out var error))
        {
            Runtime.Current.Log.Error($"The game data template cannot be loaded ({error}); the game runs without skins.");
            return;
        }
        var node = template.Instantiate();
        node.Name = NodeName;
        node.DontDestroyOnLoad();
        if (node.GetComponent<GameDataManager>() is null)
            Runtime.Current.Log.Error($"The game data template '{TemplatePath}' has no GameDataManager at its top node; the game runs without skins.");
        _ = get;
    }

    public override void Awake()
    {
        itemsDataPath = DefaultDataPath();
        LoadItems();
        DefineIcons();
    }

    // Every skin's icon is a picture of the ghost wearing it, drawn once by the drawing layer; an
    // icon image shipped under the same name is drawn instead.
    private void DefineIcons()
    {
        if (skinPicture is null) return;
        var scene = skinPicture.Root;
        var head = scene.Find("Ghost/Head");
        var body = scene.Find("Ghost/Body");
        var pictures = ModelPictures.Current;
        foreach (var skin in skinsList)
        {
            if (skin is null || string.IsNullOrEmpty(skin.Icon)) continue;
            var picture = new ModelPicture
            {
                Eye = scene.Find("Eye")?.Position ?? new ModelPicture().Eye,
                Target = scene.Find("Target")?.Position ?? new ModelPicture().Target,
            };
            picture.Parts.Add(new ModelPicturePart(scene, Matrix4x4.Identity));
            var bone = skin.bone == AttachedBone.Head ? head : body;
            if (skin.modelTemplate is not null && bone is not null)
                picture.Parts.Add(new ModelPicturePart(skin.modelTemplate.Root, bone.LocalToWorld));
            pictures.Define(skin.Icon, picture);
        }
    }

    private static string DefaultDataPath() => Path.Combine(Runtime.Current.DataFolder, DataFileName);

    private static bool KeepsPatriotSkin => Region.Current.Code == PatriotRegion;

    // The data template gives every skin; the file only tells which of them the player owns.
    private void LoadItems()
    {
        var log = Runtime.Current.Log;
        if (!File.Exists(itemsDataPath))
        {
            log.Info("Data file doesn't exist yet");
            return;
        }
        List<SkinItemData> saved;
        try
        {
            var info = new FileInfo(itemsDataPath);
            if (info.Length > SkinDataFile.MaxFileSize)
                throw new InvalidDataException($"it is {info.Length} bytes long, more than a skin data file can be");
            saved = SkinDataFile.Decode(File.ReadAllBytes(itemsDataPath));
        }
        catch (InvalidDataException e)
        {
            KeepBadFile(e.Message);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The skin data file '{itemsDataPath}' cannot be read ({e.Message}); every skin keeps its starting lock.");
            return;
        }

        if (!KeepsPatriotSkin) saved.RemoveAll(IsPatriot);
        foreach (var record in saved)
        {
            var skin = Find(record.itemID);
            // A record of a skin that the game no longer has is skipped.
            if (skin is not null) skin.isUnlocked = record.isUnlocked;
        }
    }

    // The bad file stays where it is until the next save replaces it; a copy beside it keeps it for good.
    private void KeepBadFile(string reason)
    {
        var corrupt = itemsDataPath + CorruptSuffix;
        try
        {
            File.Copy(itemsDataPath, corrupt, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keeping the copy is best effort; the flags of the data template are what matters now.
        }
        Runtime.Current.Log.Warning($"The skin data file '{itemsDataPath}' is unreadable ({reason}); every skin keeps its starting lock, the bad file is kept as '{corrupt}'.");
    }

    /// <summary>The first skin with the identifier, or null.</summary>
    public SkinItemData? Find(string? itemID)
    {
        for (int i = 0; i < skinsList.Count; i++)
        {
            var skin = skinsList[i];
            if (skin is not null && skin.itemID == itemID) return skin;
        }
        return null;
    }

    /// <summary>The chosen skin, or null when no skin has the stored identifier. Outside the US the patriot skin leaves the list first.</summary>
    public SkinItemData? GetCurrentSkinItem()
    {
        if (!KeepsPatriotSkin) skinsList.RemoveAll(IsPatriot);
        return Find(Prefs.GetString(CurrentSkinKey, DefaultSkinID));
    }

    /// <summary>Makes a skin the chosen one; the store is written at once.</summary>
    public void SetCurrentSkinItem(SkinItemData item)
    {
        if (item is null) return;
        Prefs.SetString(CurrentSkinKey, item.itemID);
    }

    /// <summary>Replaces the skin data file with the whole list, atomically.</summary>
    public void SaveItems()
    {
        if (itemsDataPath.Length == 0) itemsDataPath = DefaultDataPath();
        try
        {
            AtomicFile.WriteAllBytes(itemsDataPath, SkinDataFile.Encode(skinsList));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Current.Log.Error($"The skin data file '{itemsDataPath}' cannot be written ({e.Message}); unlocked skins are kept for this run only.");
        }
    }

    private static bool IsPatriot(SkinItemData? skin) => skin is not null && skin.itemID == PatriotSkinID;
}
