/*
 * Turns a JSON match file into a MatchScript, checking each value against its allowed range and
 * against the loaded assets as it goes. ReadFile loads the content itself and Read is given a
 * catalog; both then hand the JSON root to ReadScript, which reads the configuration, then the
 * players, then the actions. The small helpers at the end convert single fields, and asset
 * references resolve through the one catalog the instance holds. The JSON document is disposed
 * when ReadFile or Read returns, so everything must be read out of its cursors before then.
 */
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
    /// <summary>Far above any match a person writes; a larger file is refused before it is read.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>
    /// Shared by ReadFile and ReadScript, so a new root field has to be added here as well as read
    /// in ReadScript.
    /// </summary>
    private static readonly string[] RootKeys = ["Content", "UpdateFPS", "Ticks", "RuntimeConfig", "Players", "Script"];

    /// <summary>
    /// Resolves each asset reference and also becomes the script's Assets, so the GUIDs stored in
    /// the script belong to the content the match runs with.
    /// </summary>
    private readonly AssetCatalog _catalog;

    private MatchScriptReader(AssetCatalog catalog) => _catalog = catalog;

    /// <summary>
    /// Reads the file at <paramref name="path"/>, loads the content it names (the folder "Content" gives, relative
    /// to the file; by default the folder above it) and resolves the file against it; the script carries that content.
    /// </summary>
    public static MatchScript ReadFile(string path)
    {
        // A null result carries its reason in problem, which becomes the message of the exception.
        var bytes = BoundedFile.TryRead(path, MaxFileBytes, "match file", out var problem)
            ?? throw new MatchFileException(path, null, problem);
        using var file = JsonFile.Parse(BoundedFile.Text(bytes), path, MatchFileException.Fault);
        var root = file.Root;
        // The file's shape is checked before the content it names is loaded.
        root.RequireObject().RejectUnknown(RootKeys);
        // Without a "Content" field the folder is "..", taken from the match file's own folder:
        // for /game/matches/a.json that is /game.
        var content = root.TryMember("Content", out var contentField) ? contentField.String() : "..";
        if (BoundedFile.CheckName(content) is { } badFolder)
        {
            throw contentField.Fail(badFolder);
        }
        // The match file's path is made absolute first, so Content is resolved from that file's
        // folder and not from the working directory. An absolute Content replaces the folder
        // altogether, as Path.Combine works that way.
        var contentRoot = System.IO.Path.GetFullPath(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path)) ?? ".", content));
        var catalog = ContentPack.Build(contentRoot);
        return new MatchScriptReader(catalog).ReadScript(root, contentRoot);
    }

    /// <summary>Reads match file text against a loaded catalog, which the script then carries.</summary>
    public static MatchScript Read(string text, string file, AssetCatalog catalog, string contentRoot)
    {
        using var json = JsonFile.Parse(text, file, MatchFileException.Fault);
        return new MatchScriptReader(catalog).ReadScript(json.Root, contentRoot);
    }

    /// <summary>
    /// Players are read before the script because the range check on each action's player number
    /// needs the slot count. Only RuntimeConfig is required; the other fields fall back to defaults
    /// or empty lists.
    /// </summary>
    private MatchScript ReadScript(JsonCursor root, string contentRoot)
    {
        // Repeats the check in ReadFile because Read comes here directly, without it.
        root.RequireObject().RejectUnknown(RootKeys);
        var fps = OptionalInt(root, "UpdateFPS", 60);
        if (fps is < 1 or > 1000)
        {
            throw root.FailAt("UpdateFPS", "must be 1 to 1000");
        }
        var ticks = OptionalInt(root, "Ticks", MatchScript.DefaultTicks);
        if (ticks < 1)
        {
            throw root.FailAt("Ticks", "must be 1 or more");
        }
        var config = ReadRuntimeConfig(root.Member("RuntimeConfig"));
        var players = root.TryMember("Players", out var playersField) ? ReadPlayers(playersField) : [];
        if (players.Count > Input.MAX_COUNT)
        {
            throw playersField.Fail($"lists {players.Count} players; a match has at most {Input.MAX_COUNT}");
        }
        // Must agree with MatchScript.PlayerCount: a match that lists no players still has one
        // slot, so its actions may name player 0.
        var playerCount = players.Count > 0 ? players.Count : 1;
        var actions = root.TryMember("Script", out var scriptField) ? ReadActions(scriptField, playerCount) : [];
        return new MatchScript
        {
            ContentRoot = contentRoot,
            Assets = _catalog,
            UpdateFPS = fps,
            Ticks = ticks,
            RuntimeConfig = config,
            Players = players,
            Actions = actions,
        };
    }

    /// <summary>
    /// Map, SimulationConfig and GameType must be given and not null. Level, CampaignGeneral and
    /// Difficulty are assigned only when their field is there, so a missing one keeps whatever
    /// default RuntimeConfig gives it.
    /// </summary>
    private RuntimeConfig ReadRuntimeConfig(JsonCursor field)
    {
        field.RequireObject().RejectUnknown("Seed", "Map", "SimulationConfig", "GameType", "Level", "CampaignGeneral", "LeftSide", "RightSide",
            "SkipStartOfGameCountdown", "IsRanked", "DisableUserCustomLoadout", "Difficulty", "ClientVersion", "RoomName");
        var config = new RuntimeConfig
        {
            Seed = OptionalInt(field, "Seed", 0),
            Map = new AssetRefBattleMap(RequiredReference<BattleMap>(field.Member("Map"))),
            SimulationConfig = new AssetRefSimulationConfig(RequiredReference<SimulationConfig>(field.Member("SimulationConfig"))),
            AssetRefGameTypeSpec = new AssetRefGameTypeSpec(RequiredReference<GameTypeSpec>(field.Member("GameType"))),
            SkipStartOfGameCountdown = OptionalBool(field, "SkipStartOfGameCountdown"),
            IsRanked = OptionalBool(field, "IsRanked"),
            DisableUserCustomLoadout = OptionalBool(field, "DisableUserCustomLoadout"),
            ClientVersion = OptionalString(field, "ClientVersion"),
            RoomName = OptionalString(field, "RoomName"),
        };
        config.PlayerSides.LeftSide = OptionalStrings(field, "LeftSide");
        config.PlayerSides.RightSide = OptionalStrings(field, "RightSide");
        // An explicit null is not the same path as a missing field: it assigns a reference holding
        // AssetGuid.Invalid.
        if (field.TryMember("Level", out var level))
        {
            config.AssetRefLevelSpec = new AssetRefLevelSpec(Reference<LevelSpec>(level));
        }
        if (field.TryMember("CampaignGeneral", out var general))
        {
            config.AssetRefCampaignGeneralSpec = new AssetRefCampaignGeneralSpec(Reference<CampaignGeneralSpec>(general));
        }
        if (field.TryMember("Difficulty", out var difficulty))
        {
            config.Difficulty = Enum<Difficulty>(difficulty);
        }
        // The bytes are discarded; this is a trial run. A configuration that cannot be serialized
        // is reported here against its field, instead of failing later when the match or a
        // snapshot serializes it.
        try
        {
            RuntimeConfig.ToByteArray(config);
        }
        catch (InvalidOperationException e)
        {
            throw field.Fail(e.Message);
        }
        return config;
    }

    /// <summary>
    /// The order of the list sets the slot numbers: the first item is player 0. Ticks must satisfy
    /// Join &lt; Leave &lt; Back, which ScriptedPlayer.IsPresent relies on. With Join 1, Leave 100
    /// and Back 200 the player is present on ticks 1 to 99, absent on 100 to 199 and present again
    /// from 200. Record is required even for a player who never joins.
    /// </summary>
    private List<ScriptedPlayer> ReadPlayers(JsonCursor field)
    {
        var players = new List<ScriptedPlayer>();
        foreach (var item in field.Items())
        {
            item.RequireObject().RejectUnknown("Join", "Leave", "Back", "Record");
            int? join = null;
            if (item.TryValue("Join", out var joinField))
            {
                join = joinField.Int32();
                if (join < 1)
                {
                    throw joinField.Fail("must be a tick of 1 or more, or null for a player who never joins");
                }
            }
            int? leave = null;
            if (item.TryValue("Leave", out var leaveField))
            {
                leave = leaveField.Int32();
                // The null test is needed beside the comparison: comparing with a null int? gives
                // false, so a Leave without a Join would otherwise pass.
                if (join is null || leave <= join)
                {
                    throw leaveField.Fail("must be a tick after the player's Join tick");
                }
            }
            int? back = null;
            if (item.TryValue("Back", out var backField))
            {
                back = backField.Int32();
                // As for Leave, a Back without a Leave is caught by the null test, not by the
                // comparison.
                if (leave is null || back <= leave)
                {
                    throw backField.Fail("must be a tick after the player's Leave tick");
                }
            }
            players.Add(new ScriptedPlayer(join, ReadRecord(item.Member("Record")), leave, back));
        }
        return players;
    }

    /// <summary>
    /// Only BackendId is required. Missing asset lists become empty, and a missing statue or wall
    /// personalization is left unassigned.
    /// </summary>
    private RuntimePlayer ReadRecord(JsonCursor field)
    {
        field.RequireObject().RejectUnknown("BackendId", "DisplayName", "SlottableSpecs", "StatuePersonalizationSpec", "WallPersonalizationSpec",
            "StatueAttachmentsSpecs", "SkinSpecs");
        var record = new RuntimePlayer
        {
            BackendId = field.Member("BackendId").String(),
            DisplayName = OptionalString(field, "DisplayName"),
            SlottableSpecs = [.. References<SlottableSpec>(field, "SlottableSpecs").Select(g => new AssetRefSlottableSpec(g))],
            StatueAttachmentsSpecs = [.. References<StatueAttachmentSpec>(field, "StatueAttachmentsSpecs").Select(g => new AssetRefStatueAttachmentSpec(g))],
            SkinSpecs = [.. References<SkinSpec>(field, "SkinSpecs").Select(g => new AssetRefSkinSpec(g))],
        };
        if (field.TryMember("StatuePersonalizationSpec", out var statue))
        {
            record.StatuePersonalizationSpec = new AssetRefStatuePersonalizationSpec(Reference<StatuePersonalizationSpec>(statue));
        }
        if (field.TryMember("WallPersonalizationSpec", out var wall))
        {
            record.WallPersonalizationSpec = new AssetRefWallPersonalizationSpec(Reference<WallPersonalizationSpec>(wall));
        }
        // A trial serialization, as for the runtime configuration: the result is dropped, and a
        // record that cannot be serialized is reported at this player's Record field.
        try
        {
            RuntimePlayer.ToByteArray(record);
        }
        catch (InvalidOperationException e)
        {
            throw field.Fail(e.Message);
        }
        return record;
    }

    /// <summary>
    /// Actions keep the order of the file, which need not be by tick. playerCount is the number of
    /// slots, at least 1, so the valid player numbers are 0 to playerCount - 1.
    /// </summary>
    private List<ScriptedAction> ReadActions(JsonCursor field, int playerCount)
    {
        var actions = new List<ScriptedAction>();
        foreach (var item in field.Items())
        {
            item.RequireObject().RejectUnknown("Tick", "Player", "Input", "Hold", "Command");
            var tickField = item.Member("Tick");
            var tick = tickField.Int32();
            if (tick < 1)
            {
                throw tickField.Fail("must be 1 or more (tick 0 is the initial frame)");
            }
            var playerField = item.Member("Player");
            var player = playerField.Int32();
            if (player < 0 || player >= playerCount)
            {
                throw playerField.Fail($"is {player}; the match has player slots 0 to {playerCount - 1}");
            }
            var hasInput = item.TryMember("Input", out var input);
            var hasCommand = item.TryMember("Command", out var command);
            // Equal flags mean both are present or both are missing, so one comparison refuses the
            // two cases.
            if (hasInput == hasCommand)
            {
                throw item.Fail("needs exactly one of Input and Command");
            }
            if (hasInput)
            {
                // The hold counts the starting tick: Tick 10 with Hold 3 covers ticks 10, 11 and
                // 12.
                var hold = OptionalInt(item, "Hold", 1);
                if (hold < 1)
                {
                    throw item.FailAt("Hold", "must be 1 or more ticks");
                }
                var value = ReadInput(input, out var selector);
                actions.Add(new ScriptedInput(tick, player, hold, value) { Selector = selector });
            }
            else
            {
                // Looked up only to refuse it, so a Hold on a command is an error and not silently
                // ignored.
                if (item.TryMember("Hold", out var hold))
                {
                    throw hold.Fail("applies to inputs only; a command is sent once");
                }
                actions.Add(new ScriptedCommand(tick, player, ReadCommand(command)));
            }
        }
        return actions;
    }

    /// <summary>
    /// Fields that are missing keep the value of default(Input). The selector is non-null only when
    /// the selected unit is described by card; EntitySelected then stays at its default here, since
    /// the unit can only be picked from a frame while the match runs.
    /// </summary>
    private Input ReadInput(JsonCursor field, out UnitSelector? selector)
    {
        selector = null;
        field.RequireObject().RejectUnknown("Buttons", "SlotIndex", "CommandPosition", "RunDirection", "Aim", "EntitySelected");
        // Kept boxed as object on purpose: Input is a struct, and FieldInfo.SetValue on a struct
        // variable would change a temporary box and lose the button. Every SetValue below writes
        // to this one box, which is unboxed once after the loop.
        object input = default(Input);
        foreach (var button in field.TryMember("Buttons", out var buttons) ? buttons.Items() : [])
        {
            var name = button.String();
            var member = typeof(Input).GetField(name, BindingFlags.Public | BindingFlags.Instance);
            // Names match by exact case, and the type test stops a public field that is not a
            // button from being set through this list. Naming a button twice just sets it again.
            if (member is null || member.FieldType != typeof(ButtonState))
            {
                throw button.Fail($"{JsonCursor.Quote(name)} is not an input button");
            }
            member.SetValue(input, ButtonState.FromPressed(true));
        }
        var value = (Input)input;
        var slot = OptionalInt(field, "SlotIndex", 0);
        // The range is checked before the cast, which would otherwise wrap: 256 would become slot
        // 0.
        if (slot is < 0 or > byte.MaxValue)
        {
            throw field.FailAt("SlotIndex", "must be 0 to 255");
        }
        value.SlotIndex = (byte)slot;
        if (field.TryMember("CommandPosition", out var position))
        {
            value.CommandPosition = Vector2(position);
        }
        if (field.TryMember("RunDirection", out var run))
        {
            value.RunDirection = Vector2(run);
        }
        if (field.TryMember("Aim", out var aim))
        {
            value.Aim = ReadAim(aim);
        }
        if (field.TryMember("EntitySelected", out var selected))
        {
            // Card without Index means a selector. Anything else goes to ReadEntity, which reports
            // the fault: a value that is not an object fails its RequireObject, and an object with
            // both Card and Index fails on the unknown key Card. Kind is tested first so members
            // are looked up only on an object.
            if (selected.Kind == JsonValueKind.Object && selected.TryMember("Card", out _) && !selected.TryMember("Index", out _))
            {
                selector = ReadSelector(selected);
            }
            else
            {
                value.EntitySelected = ReadEntity(selected);
            }
        }
        return value;
    }

    /// <summary>
    /// An aim vector's length is its power; past 1 the stored power would wrap, so it is refused. Each component is
    /// checked first, as the length of a far larger one overflows.
    /// </summary>
    private static FixedVector2 ReadAim(JsonCursor field)
    {
        var aim = Vector2(field);
        if (aim.X < -Fixed.One || aim.X > Fixed.One || aim.Y < -Fixed.One || aim.Y > Fixed.One)
        {
            throw field.Fail("each component must lie from -1 to 1; its length is the aim power, 0 to 1");
        }
        // Scales the length to a 0 to 255 power in whole numbers and drops the fraction. Length 1
        // gives 255 and passes; (1, 1) passes the component check but has length 1.414, gives 360
        // and is refused. Dropping the fraction also leaves room for a length a rounding step
        // above 1.
        return (aim.Magnitude.RawValue * 255) >> Fixed.FractionBits <= 255 ? aim : throw field.Fail("is longer than 1; its length is the aim power, 0 to 1");
    }

    /// <summary>
    /// Both members are required, even for index 0, where the version is then ignored and the
    /// result is EntityHandle.None.
    /// </summary>
    private static EntityHandle ReadEntity(JsonCursor field)
    {
        field.RequireObject().RejectUnknown("Index", "Version");
        var indexField = field.Member("Index");
        var index = indexField.Int32();
        var version = field.Member("Version").Int32();
        if (index < 0)
        {
            throw indexField.Fail("must be 0 (no entity) or more");
        }
        return index == 0 ? EntityHandle.None : new EntityHandle(index, version);
    }

    /// <summary>A unit named by card, side and place among that card's living units of the side.</summary>
    private UnitSelector ReadSelector(JsonCursor field)
    {
        // RequireObject is not called here because ReadInput has already tested the kind; another
        // caller would have to do the same.
        field.RejectUnknown("Card", "Side", "Nth");
        var cardField = field.Member("Card");
        var card = Reference<SlottableSpec>(cardField);
        // Reference turns a JSON null into an invalid GUID instead of failing, so a null card has
        // to be refused here.
        if (!card.IsValid)
        {
            throw cardField.Fail("must name a card");
        }
        var sideField = field.Member("Side");
        var side = Enum<Side>(sideField);
        // Side has members besides these two, such as None, which Enum accepts but which cannot
        // own the unit to pick.
        if (side is not (Side.Left or Side.Right))
        {
            throw sideField.Fail("must be Left or Right");
        }
        var nth = OptionalInt(field, "Nth", 0);
        if (nth < 0)
        {
            throw field.FailAt("Nth", "must be 0 (the first such unit) or more");
        }
        return new UnitSelector(new AssetRefSlottableSpec(card), side, nth);
    }

    /// <summary>
    /// A command is written as its type name alone, "ChatCommand", or as an object with Type and,
    /// for a ChatCommand, an Emote.
    /// </summary>
    private DeterministicCommand ReadCommand(JsonCursor field)
    {
        var isObject = field.Kind == JsonValueKind.Object;
        var name = isObject ? field.Member("Type").String() : field.String();
        // The list made here defines which names are accepted, so a command added to CommandSetup
        // can be named without a change to this method. Names are compared by exact case.
        var commands = CommandSetup.CreateCommands(null, null);
        var template = Array.Find(commands, c => c.GetType().Name == name)
            ?? throw field.Fail($"{JsonCursor.Quote(name)} is not a command; the commands are {string.Join(", ", commands.Select(c => c.GetType().Name))}");
        // The listed command serves only to find the type; each action gets a new instance, so
        // setting an emote changes no other action. The type needs a public parameterless
        // constructor.
        var command = (DeterministicCommand)Activator.CreateInstance(template.GetType())!;
        if (isObject)
        {
            field.RejectUnknown("Type", "Emote");
            if (field.TryMember("Emote", out var emote))
            {
                if (command is not ChatCommand chat)
                {
                    throw emote.Fail("only a ChatCommand carries an emote");
                }
                chat.AssetRefEmoteSpec = new AssetRefEmoteSpec(Reference<EmoteSpec>(emote));
            }
        }
        return command;
    }

    /// <summary>
    /// Text that parses as a GUID is looked up only by GUID; other text must equal an asset's Path
    /// exactly, and the first match wins. Null gives AssetGuid.Invalid, so callers that need an
    /// asset must check for it or use RequiredReference.
    /// </summary>
    private AssetGuid Reference<T>(JsonCursor field) where T : AssetObject
    {
        if (field.IsNull)
        {
            return AssetGuid.Invalid;
        }
        var text = field.String();
        AssetObject? asset = AssetGuid.TryParse(text, out var guid)
            ? _catalog.FindAsset(guid)
            : _catalog.Assets.FirstOrDefault(a => a.Path == text);
        // The order of the arms matters: an asset of type T or a subtype is accepted, null means
        // nothing was found, and what remains is an asset of the wrong type, whose real type the
        // message can name.
        return asset switch
        {
            T found => found.Guid,
            null => throw field.Fail($"{JsonCursor.Quote(text)} names no loaded asset"),
            _ => throw field.Fail($"{JsonCursor.Quote(text)} is a {asset.GetType().Name}, not a {typeof(T).Name}"),
        };
    }

    /// <summary>A reference the match cannot run without: null is refused as a missing one is.</summary>
    private AssetGuid RequiredReference<T>(JsonCursor field) where T : AssetObject
        => field.IsNull ? throw field.Fail($"is required: name a {typeof(T).Name}") : Reference<T>(field);

    /// <summary>
    /// The spread runs the query at once, so a bad reference fails here while the document is still
    /// open. A missing list is empty, and a null item becomes AssetGuid.Invalid.
    /// </summary>
    private List<AssetGuid> References<T>(JsonCursor parent, string name) where T : AssetObject
        => parent.TryMember(name, out var field) ? [.. field.Items().Select(Reference<T>)] : [];

    /// <summary>
    /// Reads every item before counting, so a third number is refused, not dropped.
    /// </summary>
    private static FixedVector2 Vector2(JsonCursor field)
    {
        var values = field.Items().Select(FixedValue).ToArray();
        return values.Length == 2 ? new FixedVector2(values[0], values[1]) : throw field.Fail("expected two numbers [x, y]");
    }

    /// <summary>
    /// Goes from the number's text straight to fixed point, with no double in between to add its
    /// own rounding.
    /// </summary>
    private static Fixed FixedValue(JsonCursor field)
    {
        var text = field.NumberText();
        return Fixed.TryParse(text, out var value) ? value : throw field.Fail($"{JsonCursor.Quote(text)} is not a number");
    }

    /// <summary>
    /// TryParse also accepts numeric text, so "99" would parse even when no member has that value;
    /// IsDefined refuses it. System.Enum is written out because plain Enum in an expression here
    /// means this method.
    /// </summary>
    private static TEnum Enum<TEnum>(JsonCursor field) where TEnum : struct, Enum
    {
        var text = field.String();
        return System.Enum.TryParse<TEnum>(text, ignoreCase: false, out var value) && System.Enum.IsDefined(value)
            ? value
            : throw field.Fail($"{JsonCursor.Quote(text)} is not one of {string.Join(", ", System.Enum.GetNames<TEnum>())}");
    }

    /// <summary>
    /// The fallback is for a missing field only; a field that is present goes to Int32 whatever its
    /// kind.
    /// </summary>
    private static int OptionalInt(JsonCursor parent, string name, int fallback)
        => parent.TryMember(name, out var field) ? field.Int32() : fallback;

    private static bool OptionalBool(JsonCursor parent, string name)
        => parent.TryMember(name, out var field) && field.Boolean();

    /// <summary>
    /// Uses TryValue where the helpers above use TryMember, so an explicit null counts as missing,
    /// as it does for a player's Join.
    /// </summary>
    private static string? OptionalString(JsonCursor parent, string name)
        => parent.TryValue(name, out var field) ? field.String() : null;

    private static string[] OptionalStrings(JsonCursor parent, string name)
        => parent.TryMember(name, out var field) ? [.. field.Items().Select(i => i.String())] : [];
}
