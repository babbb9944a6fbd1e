using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Storage;

namespace SafeCrossing.Game.App.Players;

/// <summary>
/// The pupils of this computer. The list is a store file of its own beside the progress files
/// (players.json); each player's progress, results and settings are a store file named after
/// the player's number, so a name never reaches a path. Player 1's file is progress.json, the
/// file of the game before there were players, which so becomes the first player's.
/// Without a data folder (tests, headless runs) everything is kept in memory.
/// </summary>
public sealed class PlayerRoster
{
    public const string ListFileName = "players.json";
    public const string FirstPlayerFileName = "progress.json";
    public const string ListKey = "PLAYERS";
    public const string LastKey = "LAST_PLAYER";

    /// <summary>Also kept in each player's own file, so a damaged list can be rebuilt from them.</summary>
    public const string NameKey = "PLAYER_NAME";

    /// <summary>A class and then some; each of these has a board look of its own.</summary>
    public const int MaxPlayers = 32;

    private readonly string? _folder;
    private readonly KeyValueStore _list;
    private readonly List<Player> _players = [];
    private readonly Dictionary<int, KeyValueStore> _stores = [];

    private PlayerRoster(string? folder)
    {
        _folder = folder;
        _list = folder is null ? new KeyValueStore() : new KeyValueStore(Path.Combine(folder, ListFileName));
        ReadList();
        if (_players.Count == 0) Rebuild();
        Current = _players.FirstOrDefault(p => p.Id == _list.GetInt(LastKey, 0)) ?? _players[0];
    }

    /// <summary>The players kept in a data folder; null keeps them in memory.</summary>
    public static PlayerRoster Open(string? folder) => new(folder);

    public IReadOnlyList<Player> Players => _players;

    /// <summary>The data folder, or null when the players are kept in memory.</summary>
    public string? Folder => _folder;

    /// <summary>The one playing now.</summary>
    public Player Current { get; private set; } = null!;

    public bool IsFull => _players.Count >= MaxPlayers;

    public Player? Find(string name) => PlayerName.Clean(name) is { } clean ? _players.FirstOrDefault(p => PlayerName.Same(p.Name, clean)) : null;

    /// <summary>Adds a player; null with the reason when the name is empty, taken, or the list is full.</summary>
    public Player? Add(string typed, out string problem)
    {
        problem = "";
        var name = PlayerName.Clean(typed);
        if (name is null) problem = "empty";
        else if (Find(name) is not null) problem = "taken";
        else if (IsFull) problem = "full";
        if (problem.Length > 0) return null;
        var id = NextId();
        var look = Enumerable.Range(0, MaxPlayers).FirstOrDefault(l => _players.All(p => p.Look != l));
        var player = new Player(id, name!, look);
        StoreOf(player).SetString(NameKey, player.Name);
        _players.Add(player);
        if (!StoreOf(player).Save() | !SaveList())
        {
            _players.Remove(player);
            _stores.Remove(player.Id);
            problem = "not-saved";
            return null;
        }
        Log.Info($"Player {player.Id} added");
        return player;
    }

    /// <summary>
    /// On a fresh computer the first named player is player 1 rather than a second one beside an
    /// unnamed "Gracz 1" with nothing in it; null when player 1 has a name or progress of their own.
    /// </summary>
    public Player? TakeOverUntouchedFirst(string typed)
    {
        if (_players.Count != 1 || PlayerName.Clean(typed) is not { } name) return null;
        var first = _players[0];
        var store = StoreOf(first);
        if (first.Name != DefaultName(first.Id) || store.HasKey(NameKey) || store.HasKey(SaveData.levelsCompletedKey)) return null;
        var named = first with { Name = name };
        store.SetString(NameKey, name);
        _players[0] = Current = named;
        if (store.Save() && SaveList())
        {
            Log.Info($"Player {named.Id} named");
            return named;
        }
        _players[0] = Current = first;
        store.DeleteKey(NameKey);
        return null;
    }

    /// <summary>Takes a player off the list; their file stays on the disk for a person to look at. The last player stays.</summary>
    public bool Remove(int id)
    {
        var player = _players.FirstOrDefault(p => p.Id == id);
        if (player is null || _players.Count == 1) return false;
        _players.Remove(player);
        if (Current.Id == id) Current = _players[0];
        if (SaveList()) return true;
        _players.Add(player);
        return false;
    }

    /// <summary>Makes a player the current one and remembers them for the next start.</summary>
    public KeyValueStore Select(Player player)
    {
        Current = _players.First(p => p.Id == player.Id);
        SaveList();
        return StoreOf(Current);
    }

    /// <summary>The store of a player, opened once and then shared by everyone who asks.</summary>
    public KeyValueStore StoreOf(Player player)
    {
        if (_stores.TryGetValue(player.Id, out var store)) return store;
        store = _folder is null ? new KeyValueStore() : new KeyValueStore(Path.Combine(_folder, FileNameOf(player.Id)));
        _stores[player.Id] = store;
        return store;
    }

    /// <summary>A number no player and no file has had: a removed player's file is never taken over by a new one.</summary>
    private int NextId()
    {
        var id = _players.Count == 0 ? 1 : _players.Max(p => p.Id);
        foreach (var n in NumberedFiles()) id = Math.Max(id, n);
        return id + 1;
    }

    private IEnumerable<int> NumberedFiles()
    {
        if (_folder is null || !Directory.Exists(_folder)) yield break;
        foreach (var path in Directory.EnumerateFiles(_folder, "progress-*"))
        {
            // progress-N.json and what the store keeps aside of it (progress-N.json.damaged-...).
            var rest = Path.GetFileName(path)["progress-".Length..];
            var digits = new string(rest.TakeWhile(char.IsAsciiDigit).ToArray());
            if (digits.Length is > 0 and <= 5 && rest[digits.Length..].StartsWith(".json", StringComparison.Ordinal)) yield return int.Parse(digits, CultureInfo.InvariantCulture);
        }
    }

    public static string FileNameOf(int id) => id == 1 ? FirstPlayerFileName : $"progress-{id.ToString(CultureInfo.InvariantCulture)}.json";

    private bool SaveList()
    {
        var list = new JsonArray(_players.Select(p => (JsonNode)new JsonObject { ["id"] = p.Id, ["name"] = p.Name, ["look"] = p.Look }).ToArray());
        _list.SetString(ListKey, list.ToJsonString());
        _list.SetInt(LastKey, Current?.Id ?? 1);
        return _list.Save();
    }

    private void ReadList()
    {
        var text = _list.GetString(ListKey, "");
        if (text.Length == 0) return;
        try
        {
            if (JsonNode.Parse(text) is not JsonArray array) return;
            foreach (var node in array)
            {
                if (_players.Count >= MaxPlayers) break;
                if (node is not JsonObject o) continue;
                var id = o["id"] is JsonValue i && i.TryGetValue<int>(out var n) ? n : 0;
                var name = o["name"] is JsonValue s && s.TryGetValue<string>(out var t) ? PlayerName.Clean(t) : null;
                var look = o["look"] is JsonValue l && l.TryGetValue<int>(out var k) && k >= 0 ? k : _players.Count;
                if (id < 1 || id > 100_000 || name is null || _players.Any(p => p.Id == id || PlayerName.Same(p.Name, name))) continue;
                _players.Add(new Player(id, name, look));
            }
        }
        catch (JsonException ex)
        {
            Log.Warning($"The list of players could not be read ({ex.Message}); it is made again from the players' files.");
        }
    }

    /// <summary>No usable list: player 1 (the old progress file) and every numbered player file found, with the name it keeps.</summary>
    private void Rebuild()
    {
        var found = new SortedSet<int> { 1 };
        foreach (var id in NumberedFiles())
        {
            if (found.Count >= MaxPlayers) break;
            if (id > 1 && _folder is not null && File.Exists(Path.Combine(_folder, FileNameOf(id)))) found.Add(id);
        }
        foreach (var id in found)
        {
            var probe = new Player(id, "", _players.Count);
            var kept = PlayerName.Clean(StoreOf(probe).GetString(NameKey, ""));
            var name = kept ?? DefaultName(id);
            if (_players.Any(p => PlayerName.Same(p.Name, name))) name = DefaultName(id);
            _players.Add(probe with { Name = name });
        }
        if (_players.Count > 1) SaveList();
    }

    private static string DefaultName(int id) => string.Create(CultureInfo.InvariantCulture, $"Gracz {id}");
}
