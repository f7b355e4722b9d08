using System.Globalization;
using System.Text.Json;
using Noctaris.Core;
using Noctaris.Engine.Assets;
using Noctaris.Online;
using Noctaris.Players;
using Noctaris.Stages;

namespace Noctaris.Friends;

/// <summary>
/// The friends' wrecks of a stage. When the stage starts it asks the game server where the player's app
/// friends died in this stage and places a <see cref="FriendWreck"/> at each place of the current sub-stage;
/// when the player's ship is destroyed it reports the place (stage, sub-stage, distance within it) when it
/// lies further than the last one reported. The map looper moves it on to the next sub-stage, the scrolling
/// camera adds the distance scrolled. The manager rides with the camera, facing the scrolling direction: the
/// point where a sub-stage begins is taken when it begins, and its wrecks are laid out from there along that
/// direction, so a wreck lies where its owner died.
/// </summary>
public partial class WrecksManager : Behaviour
{
    /// <summary>The wreck template the manager makes when the scene names none.</summary>
    public const string DefaultWreckTemplate = "Friends/FriendWreck";

    /// <summary>The avatar model each wreck shows.</summary>
    public const string AvatarTemplate = "Friends/WreckAvatar";

    /// <summary>At most this many wrecks are placed for one sub-stage.</summary>
    public const int MaxWrecksPerSubStage = 21;

    /// <summary>One friend's death place.</summary>
    public sealed class Wreck
    {
        public int stage;
        public int sub_stage;
        public float position;
        public string text = "";
        public int avatar;
        public string ID = "";
        public string GUID = "";
    }

    // The registration belongs to the current world.
    /// <summary>The stage's wrecks manager, or none.</summary>
    [WorldLocal] public static partial WrecksManager? singleton { get; set; }

    /// <summary>The wreck template (scene data); without one the shipped template is used.</summary>
    [Setting] public GameObject? WreckPrefab;

    /// <summary>The friends' death places of this stage.</summary>
    public readonly List<Wreck> wrecks = new();

    /// <summary>The wrecks placed so far.</summary>
    public readonly List<FriendWreck> wreck_instances = new();

    /// <summary>The selected stage number, taken when the manager starts.</summary>
    public int stage;

    /// <summary>The current sub-stage, from 0.</summary>
    public int sub_stage;

    /// <summary>World units scrolled since the current sub-stage began.</summary>
    public float d;

    // Where the current sub-stage began: the position of what the manager rides with (the camera rig, else itself).
    private Vector3 m_vSubStageOrigin;
    private Transform? m_Rig;

    /// <summary>Where the current sub-stage began.</summary>
    public Vector3 SubStageOrigin => m_vSubStageOrigin;

    private Transform Anchor => m_Rig is not null && Exists(m_Rig) ? m_Rig : Transform;

    /// <summary>The postfix of the stage's server records: "n" for a normal stage, "tt" + number for a tournament one.</summary>
    public static string Postfix =>
        GameSettings.SelectedStageType == GameSettings.EStageType.TOURNAMENT ? "tt" + GameSettings.SelectedStage.ToString(CultureInfo.InvariantCulture) : "n";

    /// <summary>The key marking a wreck this player has collected.</summary>
    public static string PickupKey(string guid) => "WreckPickup_" + guid;

    /// <summary>Makes a manager riding with <paramref name="rig"/> when the scene has none (kept beside the rig, not under it).</summary>
    public static void EnsureUnder(Transform rig)
    {
        if (Exists(singleton)) return;
        new GameObject("WrecksManager").AddComponent<WrecksManager>().m_Rig = rig;
    }

    protected override void OnCreate()
    {
        if (!Exists(singleton)) singleton = this;
        Player.OnEventPlayerDestroyed(this, SendWreck);
        // The stage's camera and map tell how far play has gone; only the stage's manager counts it.
        GameCamera_Scrolling.OnEventScrolled(this, EvScrolled);
        MapLooper.OnEventSubStageBegun(this, EvSubStageBegun);
        Stage.OnEventStageCompleted(this, EvStageCompleted);
    }

    private bool IsStageManager => ReferenceEquals(singleton, this);

    private void EvScrolled(float distance)
    {
        if (IsStageManager) AddDistance(distance);
    }

    private void EvSubStageBegun()
    {
        if (IsStageManager) NextSubStage();
    }

    private void EvStageCompleted()
    {
        if (IsStageManager) onLevelCompleted();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(singleton, this)) singleton = null;
    }

    protected override void OnStart()
    {
        if (!ReferenceEquals(singleton, this)) return;
        if (WreckPrefab is null) WreckPrefab = Resources.Load<GameObject>(DefaultWreckTemplate);
        stage = GameSettings.SelectedStage;
        m_vSubStageOrigin = Anchor.Position;
        wrecks.Clear();
        Fetch();
    }

    /// <summary>Adds the distance the camera scrolled this frame to the sub-stage's distance.</summary>
    public void AddDistance(float distance) => d += distance;

    /// <summary>The stage was completed; nothing to do for the wrecks.</summary>
    public void onLevelCompleted()
    {
    }

    /// <summary>The next sub-stage begins here: its distance starts at 0 and its wrecks are placed.</summary>
    public void NextSubStage()
    {
        sub_stage++;
        d = 0f;
        m_vSubStageOrigin = Anchor.Position;
        PlaceWrecks();
    }

    // ---- Fetching ----

    private static KVServiceGameCenter? Identity => KVServiceGameCenter.IsSingletonCreated ? KVServiceGameCenter.singleton : null;

    private void Fetch()
    {
        var friends = Identity?.GetAppFriends();
        if (friends is null || friends.Count == 0) return;
        string list = JsonSerializer.Serialize(friends.Keys.ToList());
        string data = JsonSerializer.Serialize(new Dictionary<string, string> { ["postfix"] = Postfix, ["list"] = list });
        NetTransporter.SendData("get_wrecks_android", data, (ok, text) =>
        {
            if (!ok || !Exists(this)) return;
            Receive(text, friends);
        });
    }

    /// <summary>Reads the server's answer: each element a text holding one death place; unusable elements are skipped.</summary>
    public void Receive(string text, IReadOnlyDictionary<string, KVServiceFriendData> friends)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text ?? "");
        }
        catch (JsonException)
        {
            EngineLog.Warning("WrecksManager: unreadable wrecks answer");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                if (element.ValueKind != JsonValueKind.String) continue;
                var wreck = ReadWreck(element.GetString()!, friends);
                if (wreck is not null) wrecks.Add(wreck);
            }
        }
        PlaceWrecks();
    }

    private Wreck? ReadWreck(string text, IReadOnlyDictionary<string, KVServiceFriendData> friends)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) return null;
            if (!ReadInt(o, "s", out int s) || !ReadInt(o, "ss", out int ss) || !ReadFloat(o, "d", out float dist)) return null;
            string guid = o.TryGetProperty("guid", out var g) ? TextOf(g) : "";
            string id = o.TryGetProperty("id", out var i) ? TextOf(i) : "";
            if (id.Length == 0 || s != stage || !friends.TryGetValue(id, out var friend)) return null;
            return new Wreck { stage = s, sub_stage = ss, position = dist, GUID = guid, ID = id, text = friend.Alias, avatar = friend.AvatarId };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string TextOf(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString() ?? "",
        JsonValueKind.Number => e.GetRawText(),
        _ => "",
    };

    private static bool ReadInt(JsonElement o, string name, out int value)
    {
        value = 0;
        return o.TryGetProperty(name, out var e) && int.TryParse(TextOf(e), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private static bool ReadFloat(JsonElement o, string name, out float value)
    {
        value = 0;
        return o.TryGetProperty(name, out var e) && float.TryParse(TextOf(e), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    // ---- Placing ----

    /// <summary>Places the wrecks of the current sub-stage, side by side in lanes, each with a model of its own.</summary>
    public void PlaceWrecks()
    {
        if (WreckPrefab is null) return;
        var me = Identity;
        string ownId = me is not null && me.IsLoggedIn ? me.PlayerId : "";
        // Along the scrolling direction (the manager rides facing it), lanes across it.
        var along = Anchor.Forward;
        var right = Anchor.Right;
        int lane = GameRandom.Range(-4, 4);
        int placed = 0;
        foreach (var record in wrecks)
        {
            if (record.stage != stage || record.sub_stage != sub_stage) continue;
            if (placed++ >= MaxWrecksPerSubStage) break;
            var go = Instantiate(WreckPrefab);
            go.Name = "FriendWreck_" + record.ID;
            if (go.GetComponent<FriendWreck>() is { } wreck)
            {
                if (PlayerPrefsWrapper.GetInt(PickupKey(record.GUID), 0) == 1 || (ownId.Length > 0 && record.ID == ownId)) wreck.TurnOff();
                wreck.wreck = record;
                // A model of its own for every wreck: two wrecks of one friend never share (and steal) one.
                if (Resources.Load<GameObject>(AvatarTemplate) is { } avatar) wreck.SetAvatar(Instantiate(avatar), record.avatar);
                wreck.SetLabel(record.text);
                wreck_instances.Add(wreck);
            }
            record.position += GameRandom.Range(-2f, 2f);
            go.Transform.Position = m_vSubStageOrigin + along * MathF.Round(record.position, MidpointRounding.ToEven) + right * (lane * 0.8f);
            lane += GameRandom.Range(1, 3);
            if (lane >= 5) lane = GameRandom.Range(-4, 0);
        }
    }

    // ---- Reporting the player's death ----

    /// <summary>
    /// Reports where the player's ship was destroyed, when that is further into the stage than the last death
    /// reported for this postfix (on a normal stage, any death once stage 13 is completed).
    /// </summary>
    public void SendWreck(Player player)
    {
        if (!Enabled || !ReferenceEquals(singleton, this) || player is null || ReferenceEquals(player, Player.friendPlayer)) return;
        ReportDeath();
    }

    /// <summary>Reports the player's death here (stage, sub-stage, distance) under the rule of <see cref="SendWreck"/>.</summary>
    public void ReportDeath()
    {
        if (stage == 0) return;
        var me = Identity;
        if (me is null || !me.IsLoggedIn) return;
        string postfix = Postfix;
        int lastStage = PlayerPrefsWrapper.GetInt("wreck_stage_" + postfix, 0);
        int lastSub = PlayerPrefsWrapper.GetInt("wreck_sub_stage_" + postfix, 0);
        float lastDistance = PlayerPrefsWrapper.GetFloat("wreck_distance_" + postfix, 0f);
        bool further = stage > lastStage || (stage == lastStage && (sub_stage > lastSub || (sub_stage == lastSub && d > lastDistance)));
        bool tournament = GameSettings.SelectedStageType == GameSettings.EStageType.TOURNAMENT;
        if (!further && (tournament || PlayerPrefsWrapper.GetInt("Stage13Status", 0) != 2)) return;

        // The report's distance is jittered a little past the first sub-stage; the running distance stays as it is.
        float distance = d;
        if (sub_stage >= 1) distance = Math.Clamp(distance, 12f, 100000f) + GameRandom.Range(-2f, 2f);
        PlayerPrefsWrapper.SetInt("wreck_stage_" + postfix, stage);
        PlayerPrefsWrapper.SetInt("wreck_sub_stage_" + postfix, sub_stage);
        PlayerPrefsWrapper.SetFloat("wreck_distance_" + postfix, distance);

        string data;
        using (var buffer = new MemoryStream())
        {
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("guid", NewGuid());
                w.WriteString("gc_id", me.PlayerId);
                w.WriteNumber("s", stage);
                w.WriteNumber("ss", sub_stage);
                w.WriteString("postfix", postfix);
                w.WriteString("d", distance.ToString("0.00", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            data = System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        }
        NetTransporter.SendData("send_wreck", data);
    }

    /// <summary>A new identifier of a death: 32 lower-case hex digits in groups of 8, 4, 4, 4 and 12.</summary>
    public static string NewGuid()
    {
        var bytes = new byte[16];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)GameRandom.Range(0, 256);
        return new Guid(bytes).ToString("D");
    }
}
