using System.Globalization;
using System.Text.Json;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Platform.Identity;

/// <summary>
/// The stand-in of the identity library of the Chinese Android edition, the native class
/// <see cref="ClassName"/>. Static methods, called by name:
/// <list type="bullet">
/// <item>"isAllowIdAuth", "isAllowWriteOff": whether verification and account cancellation are on (both are).</item>
/// <item>"doIdAuth" (one text: a JSON object with "name" and "idNum"): checks the legal name
/// (<see cref="LegalName"/>) and the identity-card number (<see cref="IdentityCard"/>, against the engine's
/// calendar) and answers <see cref="IdAuthSuccess"/> or <see cref="IdAuthFailed"/>; a verified minor
/// also gets <see cref="JuvenilesAntiAddictNotify"/>. A request that is not such an object fails.</item>
/// <item>"medDoIdAuth": the library's own form (<see cref="RealNameForm"/>), answered the same way.</item>
/// <item>"clearData": forgets the verification and the play time, answers <see cref="ClearDataFinish"/>.</item>
/// </list>
/// Answers are sent <see cref="AnswerSeconds"/> later to the object named <see cref="ReceiverName"/>, by
/// operation name (a message to an object that is not there is logged and lost). For a verified minor it
/// counts play time per calendar day (real time while the game runs) and sends <see cref="PlayRestricted"/>
/// once the day's limit is used up or the night-time curfew begins (<see cref="PlayTimeRules"/>), once a
/// day and again at the next start. It keeps only what it needs in "tesk-identity.json" in the data folder:
/// whether the player is verified, the day they come of age and today's play time; never the name or the
/// number, and neither is ever written to the log.
/// </summary>
public sealed class LocalTeskHelper : EngineSystem, INativeClass
{
    public const string ClassName = "com.pelmo.tesk.TeskHelper";
    public const string ReceiverName = "AntiAddictSystem";
    public const string StateFileName = "tesk-identity.json";
    public const float AnswerSeconds = 0.5f;

    public const string IdAuthSuccess = "IdAuthSuccess";
    public const string IdAuthFailed = "IdAuthFailed";
    public const string PlayRestricted = "PlayRestricted";
    public const string JuvenilesAntiAddictNotify = "JuvenilesAntiAddictNotify";
    public const string ClearDataFinish = "ClearDataFinish";

    /// <summary>Play time is written to the state file at least this often, in seconds of play.</summary>
    private const double SaveEverySeconds = 10;

    private readonly List<(double At, string Method, string Message)> _outbox = [];
    private State? _state;
    private RealNameForm? _form;
    private bool _restrictedSent;
    private double _unsaved;

    public LocalTeskHelper(PlayTimeRules? rules = null) => Rules = rules ?? new PlayTimeRules();

    public PlayTimeRules Rules { get; }

    /// <summary>The words of the library's own form; the game hands over its translations.</summary>
    public IdentityFormTexts Texts { get; set; } = new();

    public bool AllowIdAuth { get; set; } = true;

    public bool AllowWriteOff { get; set; } = true;

    public bool IsVerified => Current.Verified;

    /// <summary>True for a verified player who has not yet come of age.</summary>
    public bool IsMinor => Current is { Verified: true, AdultOn: { } adult } && Context.WallClock.Now.Date < adult;

    /// <summary>Seconds of play counted today for a minor.</summary>
    public double TodayPlaySeconds => Current.PlayDay == Context.WallClock.Now.Date ? Current.PlaySeconds : 0;

    /// <summary>True while the library's own form is up.</summary>
    public bool IsFormShowing => _form is not null;

    private State Current => _state ??= LoadState();

    public T CallStatic<T>(string method, params object?[] args)
    {
        object result = method switch
        {
            "isAllowIdAuth" => AllowIdAuth,
            "isAllowWriteOff" => AllowWriteOff,
            _ => throw new MissingMethodException(ClassName, method),
        };
        return result is T typed ? typed : throw new InvalidCastException($"{ClassName}.{method} returns {result.GetType().Name}, not {typeof(T).Name}");
    }

    public void CallStatic(string method, params object?[] args)
    {
        switch (method)
        {
            case "doIdAuth":
                Verify(args is [string request] ? request : null);
                break;
            case "medDoIdAuth":
                ShowForm();
                break;
            case "clearData":
                ClearData();
                break;
            default:
                throw new MissingMethodException(ClassName, method);
        }
    }

    public override void OnUpdate()
    {
        Track();
        if (_outbox.Count == 0)
            return;
        var now = Context.Time.RealtimeSinceStartup;
        foreach (var item in _outbox.Where(o => now >= o.At - 1e-9).ToArray())
        {
            _outbox.Remove(item);
            Send(item.Method, item.Message);
        }
    }

    protected override void OnAttached() => Context.App.Quitting += () => SaveState();

    private void Verify(string? request)
    {
        if (!TryRead(request, out var name, out var number))
        {
            Log.Info("Identity: a verification request that is not a name and a number was refused");
            Answer(IdAuthFailed, "request");
            return;
        }
        Check(name, number);
    }

    private void Check(string name, string number)
    {
        var today = Context.WallClock.Now;
        if (!LegalName.IsValid(name))
        {
            Log.Info("Identity: verification refused: the name is not a legal name");
            Answer(IdAuthFailed, "name");
            return;
        }
        var problem = IdentityCard.Check(number.Trim(), today, out var birth);
        if (problem != IdentityProblem.None)
        {
            Log.Info($"Identity: verification refused: the identity-card number fails its {problem} check");
            Answer(IdAuthFailed, problem.ToString().ToLowerInvariant());
            return;
        }
        var state = Current;
        state.Verified = true;
        state.AdultOn = birth.AddYears(Rules.AdultAge);
        SaveState();
        var minor = today.Date < state.AdultOn;
        Log.Info($"Identity: verified ({(minor ? "a minor: play time is limited" : "an adult")})");
        Answer(IdAuthSuccess, "");
        if (minor)
            Answer(JuvenilesAntiAddictNotify, "");
        _restrictedSent = false;
    }

    private void ShowForm()
    {
        if (_form is not null)
            return;
        _form = new RealNameForm(Texts,
            onConfirm: (name, number) =>
            {
                CloseForm();
                Check(name, number);
            },
            onCancel: () =>
            {
                CloseForm();
                Answer(IdAuthFailed, "cancelled");
            });
    }

    private void CloseForm()
    {
        _form?.Destroy();
        _form = null;
    }

    private void ClearData()
    {
        _state = new State();
        _restrictedSent = false;
        if (StatePath() is { } path && File.Exists(path))
        {
            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Identity: {path} cannot be deleted ({e.Message}); it is emptied instead");
                SaveState();
            }
        }
        Answer(ClearDataFinish, "");
    }

    /// <summary>Counts a minor's play and sends the restriction when the day's time is up or the curfew starts.</summary>
    private void Track()
    {
        if (!IsMinor)
            return;
        var state = Current;
        var now = Context.WallClock.Now;
        if (state.PlayDay != now.Date)
        {
            state.PlayDay = now.Date;
            state.PlaySeconds = 0;
            _restrictedSent = false;
            SaveState();
        }
        if (!_restrictedSent && (Rules.InCurfew(now) || state.PlaySeconds >= Rules.DailyLimit.TotalSeconds))
        {
            _restrictedSent = true;
            SaveState();
            Log.Info(Rules.InCurfew(now) ? "Identity: a minor may not play at this hour" : "Identity: a minor's play time for today is used up");
            Answer(PlayRestricted, "");
            return;
        }
        if (_restrictedSent)
            return;
        var delta = Context.Time.UnscaledDeltaTime;
        state.PlaySeconds += delta;
        _unsaved += delta;
        if (_unsaved >= SaveEverySeconds)
            SaveState();
    }

    private void Answer(string method, string message) => _outbox.Add((Context.Time.RealtimeSinceStartup + AnswerSeconds, method, message));

    private void Send(string method, string message)
    {
        var receiver = Context.Scenes.Find(ReceiverName);
        if (receiver is null)
        {
            Log.Warning($"Identity: no object \"{ReceiverName}\" to receive {method}; the message is lost");
            return;
        }
        try
        {
            receiver.SendMessage(method, message);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"identity message {method}");
        }
    }

    /// <summary>Reads the request object; false unless it is a JSON object with the texts "name" and "idNum".</summary>
    public static bool TryRead(string? request, out string name, out string number)
    {
        name = number = "";
        if (string.IsNullOrEmpty(request))
            return false;
        try
        {
            using var doc = JsonDocument.Parse(request);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("idNum", out var i) || i.ValueKind != JsonValueKind.String)
                return false;
            name = n.GetString()!;
            number = i.GetString()!;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private string? StatePath() => Context.App.DataFolder is null ? null : Context.App.PathInDataFolder(StateFileName);

    private State LoadState()
    {
        var state = new State();
        if (StatePath() is not { } path || !File.Exists(path))
            return state;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            state.Verified = root.TryGetProperty("verified", out var v) && v.ValueKind == JsonValueKind.True;
            if (root.TryGetProperty("adultOn", out var a) && a.ValueKind == JsonValueKind.String
                && DateTime.TryParseExact(a.GetString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var adult))
                state.AdultOn = adult;
            if (root.TryGetProperty("playDay", out var d) && d.ValueKind == JsonValueKind.String
                && DateTime.TryParseExact(d.GetString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                state.PlayDay = day;
            if (root.TryGetProperty("playSeconds", out var s) && s.ValueKind == JsonValueKind.Number)
                state.PlaySeconds = Math.Max(0, s.GetDouble());
            if (state.Verified && state.AdultOn is null)
            {
                // A record that lost the coming-of-age day is treated as a minor's: the limits are the safe side.
                Log.Warning($"Identity: {path} has no coming-of-age day; the player is treated as a minor");
                state.AdultOn = DateTime.MaxValue.Date;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Identity: {path} cannot be read ({e.Message}); the player must verify again");
            state = new State();
        }
        return state;
    }

    private void SaveState()
    {
        _unsaved = 0;
        if (StatePath() is not { } path)
            return;
        var state = Current;
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteBoolean("verified", state.Verified);
                if (state.AdultOn is { } adult)
                    writer.WriteString("adultOn", adult.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
                if (state.PlayDay is { } day)
                    writer.WriteString("playDay", day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
                writer.WriteNumber("playSeconds", Math.Round(state.PlaySeconds, 1));
                writer.WriteEndObject();
            }
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, buffer.ToArray());
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Identity: {path} cannot be written ({e.Message})");
        }
    }

    private sealed class State
    {
        public bool Verified;
        public DateTime? AdultOn;
        public DateTime? PlayDay;
        public double PlaySeconds;
    }
}
