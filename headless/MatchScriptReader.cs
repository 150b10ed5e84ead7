using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Vallorin.Deterministic;
using Vallorin.Simulation;

namespace Vallorin.Headless;

/// <summary>
/// Reads a match file: the runtime configuration, the player records and the scripted inputs and commands by tick.
/// Asset references are GUID strings or asset paths ("maps/valley") of the loaded content; an input's selected unit
/// is a raw handle {"Index","Version"} or a <see cref="UnitSelector"/> {"Card","Side","Nth"}. Every fault is
/// reported as a <see cref="MatchFileException"/> naming the field.
/// </summary>
public sealed class MatchScriptReader
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly string[] RootKeys = ["Content", "UpdateFPS", "Ticks", "RuntimeConfig", "Players", "Script"];

    private readonly string _file;
    private readonly AssetCatalog _catalog;

    private MatchScriptReader(string file, AssetCatalog catalog)
    {
        _file = file;
        _catalog = catalog;
    }

    /// <summary>
    /// Reads the file at <paramref name="path"/>, installs the content it names (the folder "Content" gives, relative
    /// to the file; by default the folder above it) and resolves the file against it.
    /// </summary>
    public static MatchScript ReadFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MatchFileException(path, null, $"cannot be read: {e.Message}", e);
        }
        using var document = Parse(text, path);
        var root = document.RootElement;
        // The file's shape is checked before the content it names is loaded.
        var shape = new MatchScriptReader(path, AssetCatalog.Empty);
        shape.RequireObject(root, null);
        shape.CheckKeys(root, null, RootKeys);
        var content = root.TryGetProperty("Content", out var contentElement) ? shape.String(contentElement, "Content") : "..";
        var contentRoot = System.IO.Path.GetFullPath(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? ".", content));
        var catalog = ContentPack.Install(contentRoot);
        return new MatchScriptReader(path, catalog).ReadScript(root, contentRoot);
    }

    /// <summary>Reads match file text against an installed catalog.</summary>
    public static MatchScript Read(string text, string file, AssetCatalog catalog, string contentRoot)
    {
        using var document = Parse(text, file);
        return new MatchScriptReader(file, catalog).ReadScript(document.RootElement, contentRoot);
    }

    private static JsonDocument Parse(string text, string file)
    {
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            throw new MatchFileException(file, null, $"is not valid JSON: {e.Message}", e);
        }
    }

    private MatchScript ReadScript(JsonElement root, string contentRoot)
    {
        RequireObject(root, null);
        CheckKeys(root, null, RootKeys);
        var fps = OptionalInt(root, "UpdateFPS", 60);
        if (fps is < 1 or > 1000)
        {
            throw Fail("UpdateFPS", "must be 1 to 1000");
        }
        var ticks = OptionalInt(root, "Ticks", MatchScript.DefaultTicks);
        if (ticks < 1)
        {
            throw Fail("Ticks", "must be 1 or more");
        }
        var config = ReadRuntimeConfig(Required(root, "RuntimeConfig", null), "RuntimeConfig");
        var players = root.TryGetProperty("Players", out var playersElement) ? ReadPlayers(playersElement) : [];
        if (players.Count > Input.MAX_COUNT)
        {
            throw Fail("Players", $"lists {players.Count} players; a match has at most {Input.MAX_COUNT}");
        }
        var playerCount = players.Count > 0 ? players.Count : 1;
        var actions = root.TryGetProperty("Script", out var scriptElement) ? ReadActions(scriptElement, playerCount) : [];
        return new MatchScript
        {
            ContentRoot = contentRoot,
            UpdateFPS = fps,
            Ticks = ticks,
            RuntimeConfig = config,
            Players = players,
            Actions = actions,
        };
    }

    private RuntimeConfig ReadRuntimeConfig(JsonElement element, string field)
    {
        RequireObject(element, field);
        CheckKeys(element, field, "Seed", "Map", "SimulationConfig", "GameType", "Level", "CampaignGeneral", "LeftSide", "RightSide",
            "SkipStartOfGameCountdown", "IsRanked", "DisableUserCustomLoadout", "Difficulty", "ClientVersion", "RoomName");
        var config = new RuntimeConfig
        {
            Seed = OptionalInt(element, "Seed", 0, field),
            Map = new AssetRefBattleMap(Reference<BattleMap>(Required(element, "Map", field), Join(field, "Map"))),
            SimulationConfig = new AssetRefSimulationConfig(Reference<SimulationConfig>(Required(element, "SimulationConfig", field), Join(field, "SimulationConfig"))),
            AssetRefGameTypeSpec = new AssetRefGameTypeSpec(Reference<GameTypeSpec>(Required(element, "GameType", field), Join(field, "GameType"))),
            SkipStartOfGameCountdown = OptionalBool(element, "SkipStartOfGameCountdown", field),
            IsRanked = OptionalBool(element, "IsRanked", field),
            DisableUserCustomLoadout = OptionalBool(element, "DisableUserCustomLoadout", field),
            ClientVersion = OptionalString(element, "ClientVersion", field),
            RoomName = OptionalString(element, "RoomName", field),
        };
        config.PlayerSides.LeftSide = OptionalStrings(element, "LeftSide", field);
        config.PlayerSides.RightSide = OptionalStrings(element, "RightSide", field);
        if (element.TryGetProperty("Level", out var level))
        {
            config.AssetRefLevelSpec = new AssetRefLevelSpec(Reference<LevelSpec>(level, Join(field, "Level")));
        }
        if (element.TryGetProperty("CampaignGeneral", out var general))
        {
            config.AssetRefCampaignGeneralSpec = new AssetRefCampaignGeneralSpec(Reference<CampaignGeneralSpec>(general, Join(field, "CampaignGeneral")));
        }
        if (element.TryGetProperty("Difficulty", out var difficulty))
        {
            config.Difficulty = Enum<Difficulty>(difficulty, Join(field, "Difficulty"));
        }
        try
        {
            RuntimeConfig.ToByteArray(config);
        }
        catch (InvalidOperationException e)
        {
            throw Fail(field, e.Message);
        }
        return config;
    }

    private List<ScriptedPlayer> ReadPlayers(JsonElement element)
    {
        var players = new List<ScriptedPlayer>();
        foreach (var (item, field) in Items(element, "Players"))
        {
            RequireObject(item, field);
            CheckKeys(item, field, "Join", "Leave", "Back", "Record");
            int? join = null;
            if (item.TryGetProperty("Join", out var joinElement) && joinElement.ValueKind != JsonValueKind.Null)
            {
                join = Int(joinElement, Join(field, "Join"));
                if (join < 1)
                {
                    throw Fail(Join(field, "Join"), "must be a tick of 1 or more, or null for a player who never joins");
                }
            }
            int? leave = null;
            if (item.TryGetProperty("Leave", out var leaveElement) && leaveElement.ValueKind != JsonValueKind.Null)
            {
                leave = Int(leaveElement, Join(field, "Leave"));
                if (join is null || leave <= join)
                {
                    throw Fail(Join(field, "Leave"), "must be a tick after the player's Join tick");
                }
            }
            int? back = null;
            if (item.TryGetProperty("Back", out var backElement) && backElement.ValueKind != JsonValueKind.Null)
            {
                back = Int(backElement, Join(field, "Back"));
                if (leave is null || back <= leave)
                {
                    throw Fail(Join(field, "Back"), "must be a tick after the player's Leave tick");
                }
            }
            players.Add(new ScriptedPlayer(join, ReadRecord(Required(item, "Record", field), Join(field, "Record")), leave, back));
        }
        return players;
    }

    private RuntimePlayer ReadRecord(JsonElement element, string field)
    {
        RequireObject(element, field);
        CheckKeys(element, field, "BackendId", "DisplayName", "SlottableSpecs", "StatuePersonalizationSpec", "WallPersonalizationSpec",
            "StatueAttachmentsSpecs", "SkinSpecs");
        var record = new RuntimePlayer
        {
            BackendId = String(Required(element, "BackendId", field), Join(field, "BackendId")),
            DisplayName = OptionalString(element, "DisplayName", field),
            SlottableSpecs = [.. References<SlottableSpec>(element, "SlottableSpecs", field).Select(g => new AssetRefSlottableSpec(g))],
            StatueAttachmentsSpecs = [.. References<StatueAttachmentSpec>(element, "StatueAttachmentsSpecs", field).Select(g => new AssetRefStatueAttachmentSpec(g))],
            SkinSpecs = [.. References<SkinSpec>(element, "SkinSpecs", field).Select(g => new AssetRefSkinSpec(g))],
        };
        if (element.TryGetProperty("StatuePersonalizationSpec", out var statue))
        {
            record.StatuePersonalizationSpec = new AssetRefStatuePersonalizationSpec(Reference<StatuePersonalizationSpec>(statue, Join(field, "StatuePersonalizationSpec")));
        }
        if (element.TryGetProperty("WallPersonalizationSpec", out var wall))
        {
            record.WallPersonalizationSpec = new AssetRefWallPersonalizationSpec(Reference<WallPersonalizationSpec>(wall, Join(field, "WallPersonalizationSpec")));
        }
        try
        {
            RuntimePlayer.ToByteArray(record);
        }
        catch (InvalidOperationException e)
        {
            throw Fail(field, e.Message);
        }
        return record;
    }

    private List<ScriptedAction> ReadActions(JsonElement element, int playerCount)
    {
        var actions = new List<ScriptedAction>();
        foreach (var (item, field) in Items(element, "Script"))
        {
            RequireObject(item, field);
            CheckKeys(item, field, "Tick", "Player", "Input", "Hold", "Command");
            var tick = Int(Required(item, "Tick", field), Join(field, "Tick"));
            if (tick < 1)
            {
                throw Fail(Join(field, "Tick"), "must be 1 or more (tick 0 is the initial frame)");
            }
            var player = Int(Required(item, "Player", field), Join(field, "Player"));
            if (player < 0 || player >= playerCount)
            {
                throw Fail(Join(field, "Player"), $"is {player}; the match has player slots 0 to {playerCount - 1}");
            }
            var hasInput = item.TryGetProperty("Input", out var input);
            var hasCommand = item.TryGetProperty("Command", out var command);
            if (hasInput == hasCommand)
            {
                throw Fail(field, "needs exactly one of Input and Command");
            }
            if (hasInput)
            {
                var hold = OptionalInt(item, "Hold", 1, field);
                if (hold < 1)
                {
                    throw Fail(Join(field, "Hold"), "must be 1 or more ticks");
                }
                var value = ReadInput(input, Join(field, "Input"), out var selector);
                actions.Add(new ScriptedInput(tick, player, hold, value) { Selector = selector });
            }
            else
            {
                if (item.TryGetProperty("Hold", out _))
                {
                    throw Fail(Join(field, "Hold"), "applies to inputs only; a command is sent once");
                }
                actions.Add(new ScriptedCommand(tick, player, ReadCommand(command, Join(field, "Command"))));
            }
        }
        return actions;
    }

    private Input ReadInput(JsonElement element, string field, out UnitSelector? selector)
    {
        selector = null;
        RequireObject(element, field);
        CheckKeys(element, field, "Buttons", "SlotIndex", "CommandPosition", "RunDirection", "Aim", "EntitySelected");
        object input = default(Input);
        foreach (var (button, buttonField) in element.TryGetProperty("Buttons", out var buttons) ? Items(buttons, Join(field, "Buttons")) : [])
        {
            var name = String(button, buttonField);
            var member = typeof(Input).GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (member is null || member.FieldType != typeof(ButtonState))
            {
                throw Fail(buttonField, $"'{name}' is not an input button");
            }
            member.SetValue(input, ButtonState.FromPressed(true));
        }
        var value = (Input)input;
        var slot = OptionalInt(element, "SlotIndex", 0, field);
        if (slot is < 0 or > byte.MaxValue)
        {
            throw Fail(Join(field, "SlotIndex"), "must be 0 to 255");
        }
        value.SlotIndex = (byte)slot;
        if (element.TryGetProperty("CommandPosition", out var position))
        {
            value.CommandPosition = Vector2(position, Join(field, "CommandPosition"));
        }
        if (element.TryGetProperty("RunDirection", out var run))
        {
            value.RunDirection = Vector2(run, Join(field, "RunDirection"));
        }
        if (element.TryGetProperty("Aim", out var aim))
        {
            value.Aim = ReadAim(aim, Join(field, "Aim"));
        }
        if (element.TryGetProperty("EntitySelected", out var selected))
        {
            if (selected.ValueKind == JsonValueKind.Object && selected.TryGetProperty("Card", out _) && !selected.TryGetProperty("Index", out _))
            {
                selector = ReadSelector(selected, Join(field, "EntitySelected"));
            }
            else
            {
                value.EntitySelected = ReadEntity(selected, Join(field, "EntitySelected"));
            }
        }
        return value;
    }

    /// <summary>An aim vector's length is its power; past 1 the stored power would wrap, so it is refused.</summary>
    private FixedVector2 ReadAim(JsonElement element, string field)
    {
        var aim = Vector2(element, field);
        return (aim.Magnitude.RawValue * 255) >> Fixed.FractionBits <= 255 ? aim : throw Fail(field, "is longer than 1; its length is the aim power, 0 to 1");
    }

    private EntityHandle ReadEntity(JsonElement element, string field)
    {
        RequireObject(element, field);
        CheckKeys(element, field, "Index", "Version");
        var index = Int(Required(element, "Index", field), Join(field, "Index"));
        var version = Int(Required(element, "Version", field), Join(field, "Version"));
        if (index < 0)
        {
            throw Fail(Join(field, "Index"), "must be 0 (no entity) or more");
        }
        return index == 0 ? EntityHandle.None : new EntityHandle(index, version);
    }

    /// <summary>A unit named by card, side and place among that card's living units of the side.</summary>
    private UnitSelector ReadSelector(JsonElement element, string field)
    {
        CheckKeys(element, field, "Card", "Side", "Nth");
        var card = Reference<SlottableSpec>(Required(element, "Card", field), Join(field, "Card"));
        if (!card.IsValid)
        {
            throw Fail(Join(field, "Card"), "must name a card");
        }
        var side = Enum<Side>(Required(element, "Side", field), Join(field, "Side"));
        if (side is not (Side.Left or Side.Right))
        {
            throw Fail(Join(field, "Side"), "must be Left or Right");
        }
        var nth = OptionalInt(element, "Nth", 0, field);
        if (nth < 0)
        {
            throw Fail(Join(field, "Nth"), "must be 0 (the first such unit) or more");
        }
        return new UnitSelector(new AssetRefSlottableSpec(card), side, nth);
    }

    private DeterministicCommand ReadCommand(JsonElement element, string field)
    {
        var name = element.ValueKind == JsonValueKind.Object
            ? String(Required(element, "Type", field), Join(field, "Type"))
            : String(element, field);
        var commands = CommandSetup.CreateCommands(null, null);
        var template = Array.Find(commands, c => c.GetType().Name == name)
            ?? throw Fail(field, $"'{name}' is not a command; the commands are {string.Join(", ", commands.Select(c => c.GetType().Name))}");
        var command = (DeterministicCommand)Activator.CreateInstance(template.GetType())!;
        if (element.ValueKind == JsonValueKind.Object)
        {
            CheckKeys(element, field, "Type", "Emote");
            if (element.TryGetProperty("Emote", out var emote))
            {
                if (command is not ChatCommand chat)
                {
                    throw Fail(Join(field, "Emote"), $"only a ChatCommand carries an emote");
                }
                chat.AssetRefEmoteSpec = new AssetRefEmoteSpec(Reference<EmoteSpec>(emote, Join(field, "Emote")));
            }
        }
        return command;
    }

    private AssetGuid Reference<T>(JsonElement element, string field) where T : AssetObject
    {
        if (element.ValueKind == JsonValueKind.Null)
        {
            return AssetGuid.Invalid;
        }
        var text = String(element, field);
        AssetObject? asset = AssetGuid.TryParse(text, out var guid)
            ? _catalog.FindAsset(guid)
            : _catalog.Assets.FirstOrDefault(a => a.Path == text);
        return asset switch
        {
            T found => found.Guid,
            null => throw Fail(field, $"'{text}' names no loaded asset"),
            _ => throw Fail(field, $"'{text}' is a {asset.GetType().Name}, not a {typeof(T).Name}"),
        };
    }

    private List<AssetGuid> References<T>(JsonElement parent, string name, string field) where T : AssetObject
    {
        var list = new List<AssetGuid>();
        if (parent.TryGetProperty(name, out var element))
        {
            foreach (var (item, itemField) in Items(element, Join(field, name)))
            {
                list.Add(Reference<T>(item, itemField));
            }
        }
        return list;
    }

    private FixedVector2 Vector2(JsonElement element, string field)
    {
        var values = Items(element, field).Select(i => FixedValue(i.Item, i.Field)).ToArray();
        return values.Length == 2 ? new FixedVector2(values[0], values[1]) : throw Fail(field, "expected two numbers [x, y]");
    }

    private Fixed FixedValue(JsonElement element, string field)
    {
        var text = element.ValueKind switch
        {
            JsonValueKind.String => element.GetString()!,
            JsonValueKind.Number => element.GetRawText(),
            _ => throw Fail(field, $"expected a number, found {element.ValueKind}"),
        };
        return Fixed.TryParse(text, out var value) ? value : throw Fail(field, $"'{text}' is not a number");
    }

    private TEnum Enum<TEnum>(JsonElement element, string field) where TEnum : struct, Enum
    {
        var text = String(element, field);
        return System.Enum.TryParse<TEnum>(text, ignoreCase: false, out var value) && System.Enum.IsDefined(value)
            ? value
            : throw Fail(field, $"'{text}' is not one of {string.Join(", ", System.Enum.GetNames<TEnum>())}");
    }

    private IEnumerable<(JsonElement Item, string Field)> Items(JsonElement element, string field)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw Fail(field, $"expected an array, found {element.ValueKind}");
        }
        return element.EnumerateArray().Select((item, i) => (item, $"{field}[{i.ToString(CultureInfo.InvariantCulture)}]")).ToList();
    }

    private JsonElement Required(JsonElement parent, string name, string? field)
        => parent.TryGetProperty(name, out var value) ? value : throw Fail(Join(field, name), "is missing");

    private int OptionalInt(JsonElement parent, string name, int fallback, string? field = null)
        => parent.TryGetProperty(name, out var value) ? Int(value, Join(field, name)) : fallback;

    private bool OptionalBool(JsonElement parent, string name, string field)
    {
        if (!parent.TryGetProperty(name, out var value))
        {
            return false;
        }
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(Join(field, name), $"expected true or false, found {value.ValueKind}"),
        };
    }

    private string? OptionalString(JsonElement parent, string name, string field)
        => parent.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null ? String(value, Join(field, name)) : null;

    private string[] OptionalStrings(JsonElement parent, string name, string field)
        => parent.TryGetProperty(name, out var value) ? [.. Items(value, Join(field, name)).Select(i => String(i.Item, i.Field))] : [];

    private int Int(JsonElement element, string field)
        => element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var value)
            ? value
            : throw Fail(field, $"expected a whole number, found {element.GetRawText()}");

    private string String(JsonElement element, string field)
        => element.ValueKind == JsonValueKind.String ? element.GetString()! : throw Fail(field, $"expected a string, found {element.ValueKind}");

    private void RequireObject(JsonElement element, string? field)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Fail(field, $"expected an object, found {element.ValueKind}");
        }
    }

    /// <summary>An unknown key is a typo more often than not: refuse it rather than ignore it.</summary>
    private void CheckKeys(JsonElement element, string? field, params string[] known)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                throw Fail(Join(field, property.Name), $"is not a known field; expected one of {string.Join(", ", known)}");
            }
        }
    }

    private MatchFileException Fail(string? field, string reason) => new(_file, field, reason);

    private static string Join(string? field, string name) => field is null ? name : $"{field}.{name}";
}
