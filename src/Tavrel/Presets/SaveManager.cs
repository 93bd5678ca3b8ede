using System.Collections;
using Engine.Assets;
using Engine.Scene;
using Engine.Services;
using Engine.Tasks;
using Engine.UI;

namespace Tavrel;

/// <summary>
/// Stores the current character's look as a named preset (a record file and three PNG
/// images), lists the stored presets, and restores one onto the current character. A save
/// takes the look and copies of the images in the frame of the click, then encodes and
/// writes the files on a worker thread so that frames keep coming; it ends in a later
/// frame. Every file is written beside its target first and moved into place afterwards,
/// the record last, so a save that fails at any step leaves the earlier preset whole. Names
/// that are not one usable folder name everywhere are refused here too, whoever asks. Every
/// save, load, removal and renaming ends with a toast that says what happened, or why not.
/// </summary>
public class SaveManager : Behaviour
{
    /// <summary>The texture side of presets; the scene's texture manager when not set.</summary>
    public IPresetTextureManager? textureManager;

    /// <summary>The mesh side of presets; the scene's mesh manager when not set.</summary>
    public IPresetMeshManager? meshManager;

    /// <summary>The list of characters a load switches on; the scene's config manager when not set.</summary>
    public ICharacterSwitch? characterSwitch;

    /// <summary>Takes the thumbnail a save stores; the scene's <see cref="CharacterPortrait"/> when not set, none without one.</summary>
    public IPresetThumbnail? thumbnail;

    private TaskHandle? _pendingRestore;
    private TaskHandle? _saving;
    private Task? _saveWork;
    private PresetCapture? _saveCapture;
    private bool _prepared;
    private string? _waitingSave;

    /// <summary>The registered save manager of the current world, or null.</summary>
    public static SaveManager? Instance => SceneSingleton<SaveManager>.Instance;

    /// <summary>The folder of the stored presets: the persistent data folder + "/Saves/".</summary>
    public string SavePath => PresetFiles.SavesFolder;

    /// <summary>Whether a restore is waiting for the managers to finish a merge or build.</summary>
    public bool IsRestorePending => _pendingRestore is { IsDone: false };

    /// <summary>
    /// Whether a save runs: its files are being encoded and written. Save and Load wait
    /// until it has ended.
    /// </summary>
    public bool IsSaving => _saving is { IsDone: false } || _saveWork is { IsCompleted: false };

    /// <summary>What the last save came to, for the preset panel: saving, saved, or why it failed; empty before the first.</summary>
    public string SaveStatus { get; private set; } = "";

    /// <summary>
    /// Null while presets can be saved; otherwise why not: another program holds the data
    /// folder, and this one only reads it. Saves are refused with this reason; loads work.
    /// </summary>
    public string? ReadOnlyReason => DataFolderLock.WriteRefusal;

    /// <summary>Whether the last save failed.</summary>
    public bool SaveFailed { get; private set; }

    /// <summary>
    /// The preset last saved or loaded here and the character it was on, or null before the
    /// first; the exports name their files after it.
    /// </summary>
    public (string Name, string Race)? LastPreset { get; private set; }

    /// <summary>Raised on the frame thread when a save has ended, written or failed.</summary>
    public event EventHandler? SaveEnded;

    /// <summary>Raised when the stored presets changed: a save ended, a preset was removed or renamed.</summary>
    public event EventHandler? PresetsChanged;

    /// <summary>Raised on the frame thread when a look reached the disk (a save was written) or came from it (a load was restored).</summary>
    public event EventHandler<StoredLook>? LookStored;

    /// <summary>Starts a save's file work; off the frame thread (tests may hold it back).</summary>
    internal Func<Action, Task> RunInBackground { get; set; } = BackgroundWork.Run;

    /// <summary>The file work of the running save, or null.</summary>
    internal Task? SaveWork => _saveWork;

    /// <summary>Told, on the saving thread, each preset file as it is put in place (tests watch the order).</summary>
    internal Action<string>? FilePlaced { get; set; }

    /// <summary>Names the staging file of each preset file; a fresh name of this process's when null (tests put faults there).</summary>
    internal Func<string, string>? StagingPath { get; set; }

    /// <summary>The texture side in use.</summary>
    internal IPresetTextureManager? Textures => textureManager ?? TextureManager.Instance;

    /// <summary>The mesh side in use.</summary>
    internal IPresetMeshManager? Meshes => meshManager ?? MeshManager.Instance;

    private IPresetThumbnail? Thumbnail => thumbnail ?? SceneObject.World?.FindAll<CharacterPortrait>().FirstOrDefault();

    private ICharacterSwitch? Characters => characterSwitch ?? ConfigManager.Instance;

    /// <inheritdoc />
    protected override void OnWake() => SceneSingleton<SaveManager>.Register(this);

    /// <summary>Saves the current character under <paramref name="fileName"/>.</summary>
    public void OnSaveClick(string fileName)
    {
        if (PresetControls.UsesBundles()) Save(fileName);
    }

    /// <summary>Restores the preset <paramref name="fileName"/> onto the current character.</summary>
    public void OnLoadClick(string fileName)
    {
        if (PresetControls.UsesBundles()) Load(fileName);
    }

    /// <summary>Does nothing: its control is always hidden.</summary>
    public void OnSavePrefabClick() { }

    /// <summary>
    /// The names of the stored presets, one per folder under <see cref="SavePath"/> that holds
    /// a record, in the order the file system lists them (a folder without one loads nothing,
    /// so it is no preset). Creates the folder when it is missing.
    /// </summary>
    public string[] GetSaves()
    {
        try
        {
            if (!Directory.Exists(SavePath))
            {
                // A read-only run writes nothing, not even this folder.
                if (ReadOnlyReason == null) Directory.CreateDirectory(SavePath);
                return Array.Empty<string>();
            }
            return Directory.GetDirectories(SavePath)
                .Where(d => File.Exists(Path.Combine(d, PresetFiles.RecordFile)))
                .Select(d => Path.GetFileName(d)).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The presets in {SavePath} cannot be listed: {e.Message}");
            return Array.Empty<string>();
        }
    }

    /// <summary>
    /// The stored presets as the load list shows them, in <paramref name="order"/>: each with
    /// the character it was saved from and its save time (from its sidecar; "unknown" and the
    /// record's file time without a readable one) and its thumbnail, when it has one.
    /// </summary>
    public PresetEntry[] GetPresets(PresetOrder order = PresetOrder.Newest)
    {
        var entries = GetSaves().Select(Describe).ToList();
        IEnumerable<PresetEntry> sorted = order == PresetOrder.Name
            ? entries.OrderBy(e => e.Name, StringComparer.OrdinalIgnoreCase).ThenBy(e => e.Name, StringComparer.Ordinal)
            : entries.OrderByDescending(e => e.SavedAt).ThenBy(e => e.Name, StringComparer.Ordinal);
        return sorted.ToArray();
    }

    private static PresetEntry Describe(string name)
    {
        var race = UnknownRace;
        DateTime? savedAt = null;
        var manifest = PresetFiles.ManifestPath(name);
        if (File.Exists(manifest) && RegularFile.TryReadAll(manifest, PresetManifest.MaxBytes, out var json, out _)
            && PresetManifest.TryRead(json, out var read, out _))
        {
            race = read!.Race.Length > 0 ? read.Race : UnknownRace;
            savedAt = read.SavedAt;
        }
        DateTime FileTime()
        {
            try
            {
                return File.GetLastWriteTimeUtc(PresetFiles.RecordPath(name));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return DateTime.MinValue;
            }
        }
        var thumbnail = PresetFiles.ThumbnailPath(name);
        return new PresetEntry(name, race, savedAt ?? FileTime(), File.Exists(thumbnail) ? thumbnail : null);
    }

    /// <summary>The race shown for a preset without a readable sidecar.</summary>
    public const string UnknownRace = "unknown";

    /// <summary>
    /// Removes the preset <paramref name="name"/>: its record folder and its image folder both
    /// go, or neither. Both are first moved aside (out of the list at once, nothing half-removed
    /// left in it), then deleted; a failed move puts back what was moved. False, with a toast
    /// that says why, when nothing was removed.
    /// </summary>
    public bool Delete(string name)
    {
        if (RefusedNow(name, "deleted") is { } busy)
        {
            Toasts.Show(PresetMessages.NotDeleted(name, busy), ToastKind.Warning);
            return false;
        }
        var trash = PresetFiles.TrashFolder + Guid.NewGuid().ToString("N");
        var moves = new List<(string From, string To)>
        {
            (PresetFiles.RecordFolder(name), trash + "/record"),
            (PresetFiles.ImageFolder(name), trash + "/images"),
        };
        if (!MoveAll(moves, out var why, makeFirst: trash))
        {
            Toasts.ShowLogged(LogLevel.Error, $"The preset \"{name}\" cannot be deleted: {why}.", PresetMessages.NotDeleted(name, why), ToastKind.Error);
            return false;
        }
        PresetFiles.EmptyTrash();
        if (LastPreset is { } last && last.Name == name) LastPreset = null;
        // The line under the buttons must not go on naming a preset that is gone.
        if (SaveStatus == $"Saved \"{name}\"") SaveStatus = $"Deleted \"{name}\"";
        Log.Info($"The preset \"{name}\" was deleted.");
        Toasts.Show(PresetMessages.Deleted(name), ToastKind.Success);
        PresetsChanged?.Invoke(this, EventArgs.Empty);
        return true;
    }

    /// <summary>
    /// Renames the preset <paramref name="from"/> to <paramref name="to"/> (white space around
    /// it removed): a name <see cref="PresetName"/> accepts that no other preset has (nor in
    /// another case). The record folder and the image folder are renamed both or neither. False,
    /// with a toast that says why, when nothing changed.
    /// </summary>
    public bool Rename(string from, string to)
    {
        to = (to ?? "").Trim();
        var others = GetSaves().Where(n => n != from).ToArray();
        var refusal = RefusedNow(from, "renamed")
            ?? PresetName.Check(to, others)
            ?? (others.Contains(to) ? $"a preset named \"{to}\" exists already" : null)
            ?? (to == from ? "it has that name already" : null)
            ?? (Directory.Exists(PresetFiles.ImageFolder(to)) ? $"the folder {PresetFiles.ImageFolder(to)} is in the way" : null);
        if (refusal != null)
        {
            Toasts.ShowLogged(LogLevel.Warning, $"The preset \"{from}\" is not renamed to \"{to}\": {refusal}.", PresetMessages.NotRenamed(from, to, refusal), ToastKind.Warning);
            return false;
        }
        var moves = new List<(string From, string To)>
        {
            (PresetFiles.ImageFolder(from), PresetFiles.ImageFolder(to)),
            (PresetFiles.RecordFolder(from), PresetFiles.RecordFolder(to)),
        };
        if (!MoveAll(moves, out var why))
        {
            Toasts.ShowLogged(LogLevel.Error, $"The preset \"{from}\" cannot be renamed to \"{to}\": {why}.", PresetMessages.NotRenamed(from, to, why), ToastKind.Error);
            return false;
        }
        if (LastPreset is { } last && last.Name == from) LastPreset = (to, last.Race);
        if (SaveStatus == $"Saved \"{from}\"") SaveStatus = $"Saved \"{to}\"";
        Log.Info($"The preset \"{from}\" was renamed to \"{to}\".");
        Toasts.Show(PresetMessages.Renamed(from, to), ToastKind.Success);
        PresetsChanged?.Invoke(this, EventArgs.Empty);
        return true;
    }

    // Why the stored preset cannot be changed now, or null.
    private string? RefusedNow(string name, string done)
    {
        if (ReadOnlyReason is { } readOnly) return $"{readOnly}, and only one may change presets there";
        if (IsSaving) return $"a save is running; it can be {done} once it has ended";
        if (IsRestorePending) return $"a load is running; it can be {done} once it has ended";
        if (PresetName.Check(name) is { } unusable) return unusable;
        if (!File.Exists(PresetFiles.RecordPath(name))) return "there is no such preset";
        return null;
    }

    /// <summary>Moves in place of each folder that exists, in order; on a failure moves the moved ones back. False with why.</summary>
    internal Func<string, string, Exception?> MoveFolder { get; set; } = (from, to) =>
    {
        try
        {
            Directory.Move(from, to);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e;
        }
    };

    private bool MoveAll(List<(string From, string To)> moves, out string why, string? makeFirst = null)
    {
        why = "";
        var done = new List<(string From, string To)>();
        try
        {
            if (makeFirst != null) Directory.CreateDirectory(makeFirst);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
        foreach (var (from, to) in moves)
        {
            if (!Directory.Exists(from)) continue;
            if (MoveFolder(from, to) is not { } failure)
            {
                done.Add((from, to));
                continue;
            }
            why = failure.Message.TrimEnd('.');
            for (var i = done.Count - 1; i >= 0; i--)
                if (MoveFolder(done[i].To, done[i].From) is { } back)
                    Log.Error($"{done[i].To} could not be moved back to {done[i].From}: {back.Message}");
            if (makeFirst != null) PresetFiles.EmptyTrash();
            return false;
        }
        return true;
    }

    /// <summary>
    /// Saves the preset <paramref name="characterName"/>: takes the record and copies of the
    /// three images now, then encodes and writes them off the frame thread (the images first,
    /// the record last) while frames go on. The save ends in a later frame with
    /// <see cref="SaveStatus"/> set and <see cref="SaveEnded"/> raised. Ignored while a save runs.
    /// </summary>
    internal void Save(string characterName)
    {
        if (IsSaving)
        {
            var running = _saveCapture?.Name ?? _waitingSave;
            Toasts.ShowLogged(LogLevel.Warning, $"The preset \"{characterName}\" is not saved: the save of \"{running}\" is still running.",
                $"Not saved: \"{running}\" is still being saved; try again in a moment.", ToastKind.Warning);
            return;
        }
        if (ReadOnlyReason is { } readOnly)
        {
            Refuse(characterName, $"{readOnly}, and only one may save there.", ToastKind.Warning);
            return;
        }
        // The stored names are listed (and their folder made) only for a name usable in itself.
        if ((PresetName.Check(characterName) ?? PresetName.Check(characterName, GetSaves())) is { } unusable)
        {
            Refuse(characterName, $"{unusable}.", ToastKind.Warning);
            return;
        }
        var textures = Textures;
        var meshes = Meshes;
        if (textures == null || meshes == null)
        {
            Refuse(characterName, $"there is no {(textures == null ? "texture" : "mesh")} manager.", ToastKind.Error);
            return;
        }
        SaveStatus = $"Saving \"{characterName}\"…";
        SaveFailed = false;
        if (!textures.IsReady || !meshes.IsReady || IsRestorePending)
        {
            // A merge, build or restore still under way would store the atlas on screen with
            // choices it was not composed from, and the sidecar would vouch for the pair: the
            // look is taken once they have ended (the save counts as running meanwhile).
            _waitingSave = characterName;
            _saving = StartTask(SaveWhenReady(characterName, textures, meshes));
            return;
        }
        Capture(characterName, textures, meshes);
    }

    private IEnumerator SaveWhenReady(string characterName, IPresetTextureManager textures, IPresetMeshManager meshes)
    {
        while (!textures.IsReady || !meshes.IsReady || IsRestorePending) yield return null;
        _waitingSave = null;
        Capture(characterName, textures, meshes);
    }

    // Takes the look and the images' copies now and hands the files to the background.
    private void Capture(string characterName, IPresetTextureManager textures, IPresetMeshManager meshes)
    {
        var skin = textures.GetMergedTexture();
        var armor = meshes.ArmorTexture;
        var cloak = textures.GetCloakTexture();
        // A character without a cloak layer has no cloak image to store (it is never read back).
        var hasCloak = textures.GetTextureSlots().Any(s => s.Type == TextureType.Cloak);
        if (skin == null || armor == null || (cloak == null && hasCloak))
        {
            Refuse(characterName, $"the {(skin == null ? "skin atlas" : armor == null ? "armour atlas" : "cloak texture")} is not ready.", ToastKind.Error);
            return;
        }

        // The look of this moment: later edits change the managers and the atlases' pixels,
        // never what this save writes.
        var data = new SaveData();
        data.InitData(textures, meshes);
        LastPreset = (characterName, textures.CharacterRace);
        var capture = new PresetCapture(characterName, textures.CharacterRace, data, PixelCopy.Of(skin), PixelCopy.Of(armor), cloak == null ? null : PixelCopy.Of(cloak));
        _saveCapture = capture;
        if (Thumbnail is not { } portrait)
        {
            Write(capture);
            return;
        }
        // The picture is drawn at the start of the next frame in a window; at once (none) without.
        var taken = false;
        portrait.Take(picture =>
        {
            taken = true;
            if (_saveCapture != capture) return;
            capture.SetThumbnail(picture);
            Write(capture);
        });
        if (!taken) _saving = StartTask(WaitForThumbnail(capture));
    }

    // Counts as a running save until the picture has come and the files are on their way.
    private IEnumerator WaitForThumbnail(PresetCapture capture)
    {
        while (_saveCapture == capture && _saveWork == null) yield return null;
    }

    // Hands the captured files to the background and follows them to their end.
    private void Write(PresetCapture capture)
    {
        var placed = FilePlaced;
        var stagingPath = StagingPath;
        _saveWork = RunInBackground(() => capture.Write(placed, stagingPath));
        _saving = StartTask(FinishSave(capture, _saveWork));
    }

    /// <summary>
    /// Readies, off the frame thread, the memory that a save copies the images into, so that
    /// the frame of the click only copies (fresh memory would cost it a page fault per page).
    /// The save panel asks for it when it opens; it is done once, when there are images.
    /// </summary>
    public void PrepareSave()
    {
        if (_prepared || Textures is not { } textures || Meshes is not { } meshes) return;
        var images = new[] { textures.GetMergedTexture(), meshes.ArmorTexture, textures.GetCloakTexture() };
        if (images[0] == null || images[1] == null) return;
        _prepared = true;
        var lengths = images.OfType<Engine.Rendering.Texture2D>().Select(PixelCopy.ByteLength).ToArray();
        byte[][]? buffers = null;
        var work = BackgroundWork.Run(() => buffers = PixelCopy.Prepare(lengths));
        StartTask(KeepWhenPrepared(work, () => buffers));
    }

    // The pool keeps what is given back per thread: the frame thread must give them back.
    private static IEnumerator KeepWhenPrepared(Task work, Func<byte[][]?> buffers)
    {
        while (!work.IsCompleted) yield return null;
        if (work.IsCompletedSuccessfully && buffers() is { } made) PixelCopy.Keep(made);
    }

    /// <summary>
    /// Blocks until the files of a running save are written, for at most
    /// <paramref name="limit"/>; for the program's exit, where no frame follows to finish the
    /// save and an interrupted one could leave new images beside the old record.
    /// </summary>
    public void FinishPendingSave(TimeSpan limit)
    {
        if (_waitingSave is { } waiting) Log.Warning($"The preset \"{waiting}\" is not saved: the program closed before the look it was to take had been composed.");
        if (_saveWork is not { } work || _saveCapture is not { } capture) return;
        var name = capture.Name;
        try
        {
            if (!work.Wait(limit)) Log.Error($"The preset \"{name}\" was still being saved at exit; its files may be incomplete.");
        }
        catch (AggregateException)
        {
            // Reported below, as at the end of any save.
        }
        if (work.IsCompleted) EndSave(capture, work);
    }

    // Waits frame by frame for the background work, then reports on the frame thread.
    private IEnumerator FinishSave(PresetCapture capture, Task work)
    {
        while (!work.IsCompleted) yield return null;
        EndSave(capture, work);
    }

    private void EndSave(PresetCapture capture, Task work)
    {
        if (_saveWork != work) return;
        var name = capture.Name;
        capture.Dispose();
        _saveWork = null;
        _saveCapture = null;
        _saving = null;
        if (work.Exception?.InnerException is { } e) Refuse(name, e.Message, ToastKind.Error);
        else
        {
            SaveStatus = $"Saved \"{name}\"";
            Toasts.Show(PresetMessages.Saved(name), ToastKind.Success);
            LookStored?.Invoke(this, new StoredLook(capture.Race, capture.Record));
        }
        SaveEnded?.Invoke(this, EventArgs.Empty);
        PresetsChanged?.Invoke(this, EventArgs.Empty);
    }

    // One error line, the short form of it for the panel, and a toast that says why. A refused
    // name or a read-only folder is a warning to the user; a failed write is an error.
    private void Refuse(string name, string reason, ToastKind kind)
    {
        SaveStatus = $"Could not save \"{name}\": {reason.TrimEnd('.')}; see {Log.FilePath ?? "the error output"}";
        SaveFailed = true;
        Toasts.ShowLogged(LogLevel.Error, $"The preset \"{name}\" cannot be saved: {reason}", kind == ToastKind.Error ? PresetMessages.NotSaved(name, reason.TrimEnd('.')) : PresetMessages.CannotSave(name, reason.TrimEnd('.')), kind);
    }

    /// <summary>
    /// Imports a file or folder dropped onto the window as a new preset (<see cref="PresetImport"/>):
    /// a record, a record in JSON, or a preset folder. A toast says under which name it came
    /// in, or why it did not; a refused import changes nothing on disk. Refused while a save
    /// runs and in a read-only run.
    /// </summary>
    public bool Import(string path)
    {
        var shown = Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
        string? problem = null;
        if (IsSaving) problem = "a preset is being saved; drop it again once that has ended";
        else if (ReadOnlyReason is { } readOnly) problem = $"{readOnly}, and only one may write presets there";
        var outcome = problem == null ? PresetImport.Import(path, GetSaves) : null;
        problem ??= outcome!.Problem;
        if (problem != null)
        {
            Log.Warning($"{path} is not imported as a preset: {problem}.");
            Toasts.Show($"Not imported: \"{shown}\": {problem}.", ToastKind.Warning);
            return false;
        }
        var note = outcome!.Note == null ? "" : $"; {outcome.Note}";
        Toasts.Show($"Imported \"{shown}\" as the preset \"{outcome.Name}\"{note}.", ToastKind.Success);
        return true;
    }

    /// <summary>
    /// Reads the preset <paramref name="characterName"/> and restores it. Nothing happens
    /// without a record; a record that cannot be read restores nothing. The stored atlases are
    /// shown only when the preset's sidecar ties them to this record; otherwise (no sidecar,
    /// a save that did not finish, an image missing or damaged) the record's choices are
    /// restored and the atlases composed from them, with one warning line saying why. A
    /// preset whose sidecar names another character than the current one first switches to
    /// that character (as the next and previous buttons do) and is restored once the switch
    /// has ended; a character the pack lacks is said, and the preset goes onto the current
    /// one. While a merge or an atlas build runs, the restore waits until both managers are
    /// ready; a recomposing restore counts as pending until its merge and build have ended.
    /// </summary>
    internal void Load(string characterName)
    {
        if (IsSaving)
        {
            // Its files are being replaced: a load now could read a new image beside the old record.
            var running = _saveCapture?.Name ?? _waitingSave;
            Toasts.ShowLogged(LogLevel.Warning, $"The preset \"{characterName}\" is not loaded: the save of \"{running}\" is still running.",
                $"Not loaded: \"{running}\" is still being saved; try again in a moment.", ToastKind.Warning);
            return;
        }
        var fail = $"The preset \"{characterName}\" cannot be loaded";
        void Fail(string logged, string reason) =>
            Toasts.ShowLogged(LogLevel.Error, $"{fail}: {logged}.", PresetMessages.NotLoaded(characterName, reason), ToastKind.Error);
        if (PresetName.Check(characterName) is { } unusable)
        {
            Fail(unusable, unusable);
            return;
        }
        var path = PresetFiles.RecordPath(characterName);
        if (!File.Exists(path))
        {
            Toasts.Show(PresetMessages.NotLoaded(characterName, "it is no longer there"), ToastKind.Warning);
            return;
        }
        // Parsed from the very bytes the sidecar's hash is checked against.
        if (!RegularFile.TryReadAll(path, SaveDataFormat.Limits.MaxBytes, out var bytes, out var problem))
        {
            Fail($"{path}: the file cannot be read: {problem}", $"its record cannot be read: {problem}");
            return;
        }
        if (!SaveDataFormat.TryRead(bytes, out var data, out var error))
        {
            Fail($"{path}: {error}", $"its record is damaged: {error}");
            return;
        }
        var absent = data!.meshes == null ? "meshes" : data.fxMeshes == null ? "fxMeshes" : data.textures == null ? "textures" : null;
        if (absent != null)
        {
            Fail($"its record holds no \"{absent}\" entries", $"its record holds no {absent}");
            return;
        }
        var textures = Textures;
        var meshes = Meshes;
        if (textures == null || meshes == null)
        {
            Fail($"there is no {(textures == null ? "texture" : "mesh")} manager", "the editor is not ready");
            return;
        }

        var manifest = StoredAtlases.ReadManifest(characterName, out var manifestProblem);
        var atlases = StoredAtlases.Read(characterName, bytes, manifest, manifestProblem, out var why);
        if (atlases == null) Log.Warning($"The preset \"{characterName}\" is restored from its record with atlases composed afresh, not its stored images: {why}.");
        StopTask(_pendingRestore);
        _pendingRestore = null;
        var race = SwitchFor(characterName, manifest, bytes, textures);
        // A preset of another character is restored onto that one once the switch has ended.
        LastPreset = (characterName, race ?? textures.CharacterRace);
        var restoring = StartTask(Restoring(characterName, textures, meshes, data, atlases, why, race, Characters));
        if (!restoring.IsDone) _pendingRestore = restoring;
    }

    // The character a load must switch to first: the one the sidecar says the preset was saved
    // on, when that is not the current one. Only a sidecar written with this very record
    // tells (one that does not match may be of an earlier save on another character). A
    // character the content pack lacks is said and the preset goes onto the current one.
    private string? SwitchFor(string name, PresetManifest? manifest, byte[] record, IPresetTextureManager textures)
    {
        if (manifest == null || !manifest.Matches(PresetFiles.RecordFile, record) || manifest.Race == textures.CharacterRace) return null;
        var characters = Characters;
        if (characters == null) return null;
        if (!characters.HasCharacter(manifest.Race))
        {
            Log.Warning($"The preset \"{name}\" was saved on the character \"{manifest.Race}\", which this content pack lacks; it is put onto \"{textures.CharacterRace}\".");
            return null;
        }
        if (characters.SwitchTo(manifest.Race)) return manifest.Race;
        Log.Warning($"The preset \"{name}\" was saved on the character \"{manifest.Race}\", which cannot be shown yet; it is put onto \"{textures.CharacterRace}\".");
        return null;
    }

    /// <summary>
    /// Puts a look record back onto the current character the way a preset whose images
    /// cannot be shown is loaded: the record's choices (and, given, the armour colours),
    /// with both atlases composed afresh from them. Waits while a merge or build runs, and
    /// counts as a pending restore until its own merge and build have ended. The editor's
    /// undo goes this way.
    /// </summary>
    internal void RestoreRecord(SaveData data, IReadOnlyDictionary<MeshType, int>? colours = null)
    {
        if (Textures is not { } textures || Meshes is not { } meshes || data.textures == null || data.meshes == null || data.fxMeshes == null) return;
        StopTask(_pendingRestore);
        _pendingRestore = null;
        var restoring = StartTask(Restoring(null, textures, meshes, data, null, "", null, null, colours));
        if (!restoring.IsDone) _pendingRestore = restoring;
    }

    // A merge or build that ends after a restore would replace the restored atlas, and could
    // reach slots whose restored textures are not loaded yet; so the restore goes after it.
    // A preset of another character waits for the switch to it, which makes both managers
    // busy. With managers that are ready it restores at once, in the frame of the request.
    // An undo (no name) restores quietly: it is no load, and the look it gives is not stored.
    private IEnumerator Restoring(string? name, IPresetTextureManager textures, IPresetMeshManager meshes, SaveData data,
        (Engine.Rendering.Texture2D Skin, Engine.Rendering.Texture2D Armor)? atlases, string why, string? race, ICharacterSwitch? characters,
        IReadOnlyDictionary<MeshType, int>? colours = null)
    {
        while ((race != null && characters is { IsSwitching: true }) || !textures.IsReady || !meshes.IsReady) yield return null;
        if (race != null && textures.CharacterRace != race)
        {
            // Another switch came in meanwhile: the user went on to another character.
            Toasts.ShowLogged(LogLevel.Warning, $"A preset of the character \"{race}\" is not restored: the editor shows \"{textures.CharacterRace}\" now.",
                PresetMessages.NotLoaded(name ?? "", $"the editor went on to \"{textures.CharacterRace}\" before it was shown"), ToastKind.Warning);
            yield break;
        }
        if (atlases is var (skin, armor))
        {
            textures.LoadTexture(skin, data.textures!, data.selectedCloak, data.equipShortRobe, data.equipLongRobe);
            meshes.LoadMeshes(armor, data.meshes!, data.fxMeshes!);
            Restored(name, textures, meshes, null);
            yield break;
        }
        textures.RecomposeTexture(data.textures!, data.selectedCloak, data.equipShortRobe, data.equipLongRobe);
        meshes.RecomposeMeshes(data.meshes!, data.fxMeshes!, colours);
        while (!textures.IsReady || !meshes.IsReady) yield return null;
        Restored(name, textures, meshes, why);
    }

    // The look on the character now is the preset's: it counts as stored, and the user hears so.
    private void Restored(string? name, IPresetTextureManager textures, IPresetMeshManager meshes, string? composedBecause)
    {
        if (name == null) return;
        var look = new SaveData();
        look.InitData(textures, meshes);
        LookStored?.Invoke(this, new StoredLook(textures.CharacterRace, look));
        if (composedBecause == null) Toasts.Show(PresetMessages.Loaded(name), ToastKind.Success);
        else Toasts.Show(PresetMessages.LoadedAfresh(name, composedBecause), ToastKind.Warning);
    }
}
