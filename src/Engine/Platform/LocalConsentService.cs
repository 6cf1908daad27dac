using System.Text;
using System.Text.Json;
using TwistMatch.Engine.Services;

namespace TwistMatch.Engine.Platform;

/// <summary>
/// The consent service of this desktop game: the user's answer (agree to the advertisement cards, or decline)
/// is kept in <see cref="FileName"/> in the data folder. A missing, unreadable or unknown file means no answer:
/// the form is asked again, and nothing fails. The form itself is drawn by the game: while
/// <see cref="IsFormShowing"/> it shows its dialog and hands the choice to <see cref="Answer"/>.
/// Completions run on <see cref="Thread"/>.
/// </summary>
public sealed class LocalConsentService : IConsentService
{
    public const string FileName = "ads_consent.json";
    public const string UnreadableWarning = "The advertisement consent file could not be read; consent will be asked again.";

    private const int FileVersion = 1;
    private readonly object _gate = new();
    private readonly List<Action<string?>> _formWaiters = [];
    private ConsentStatus _status = ConsentStatus.Unknown;
    private bool? _agreed;

    public ServiceThread Thread { get; } = new();

    public static string FilePath => Path.Combine(DataFolder.Path, FileName);

    public ConsentStatus Status
    {
        get
        {
            lock (_gate)
            {
                EnsureRead();
                return _status;
            }
        }
    }

    /// <summary>The stored answer: true agreed, false declined, null none.</summary>
    public bool? Agreed
    {
        get
        {
            lock (_gate)
            {
                EnsureRead();
                return _agreed;
            }
        }
    }

    public bool CanRequestAds
    {
        get
        {
            lock (_gate)
            {
                EnsureRead();
                return _status == ConsentStatus.Obtained && _agreed == true;
            }
        }
    }

    /// <summary>Whether the form waits for the user's answer.</summary>
    public bool IsFormShowing
    {
        get
        {
            lock (_gate)
            {
                return _formWaiters.Count > 0;
            }
        }
    }

    public void RequestInfoUpdate(Action<string?> onComplete)
    {
        Thread.Run(() =>
        {
            lock (_gate)
            {
                _status = ConsentStatus.Unknown;
                EnsureRead();
            }
            onComplete(null);
        });
    }

    public void LoadAndShowFormIfRequired(Action<string?> onComplete)
    {
        lock (_gate)
        {
            EnsureRead();
            if (_status != ConsentStatus.Required)
            {
                Thread.Run(() => onComplete(null));
                return;
            }
            _formWaiters.Add(onComplete);
        }
    }

    public void ShowPrivacyOptionsForm(Action<string?> onComplete)
    {
        lock (_gate)
        {
            _formWaiters.Add(onComplete);
        }
    }

    /// <summary>The user's choice on the form: stored, then every caller waiting for the form completes.</summary>
    public void Answer(bool agree)
    {
        Action<string?>[] waiters;
        lock (_gate)
        {
            if (_formWaiters.Count == 0)
            {
                return;
            }
            waiters = [.. _formWaiters];
            _formWaiters.Clear();
            // The answer holds for this run even if it cannot be written.
            _agreed = agree;
            _status = ConsentStatus.Obtained;
        }
        Thread.Run(() =>
        {
            string? error = Write(agree);
            foreach (Action<string?> waiter in waiters)
            {
                waiter(error);
            }
        });
    }

    public void Reset()
    {
        lock (_gate)
        {
            _agreed = null;
            _status = ConsentStatus.Required;
            try
            {
                File.Delete(FilePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The advertisement consent file could not be removed: {e.Message}");
            }
        }
    }

    private void EnsureRead()
    {
        if (_status != ConsentStatus.Unknown)
        {
            return;
        }
        _agreed = Read();
        _status = _agreed.HasValue ? ConsentStatus.Obtained : ConsentStatus.Required;
    }

    private static bool? Read()
    {
        string path = FilePath;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(UnreadableWarning + " " + e.Message);
            return null;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("Answer", out JsonElement answer)
                && answer.ValueKind == JsonValueKind.String)
            {
                switch (answer.GetString())
                {
                    case "Agreed":
                        return true;
                    case "Declined":
                        return false;
                }
            }
        }
        catch (JsonException)
        {
        }
        Log.Warning(UnreadableWarning);
        return null;
    }

    private static string? Write(bool agree)
    {
        string path = FilePath;
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new MemoryStream())
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    writer.WriteNumber("Version", FileVersion);
                    writer.WriteString("Answer", agree ? "Agreed" : "Declined");
                    writer.WriteEndObject();
                }
                File.WriteAllText(temp, Encoding.UTF8.GetString(stream.ToArray()));
            }
            // Replaced whole, so a crash mid-write leaves the old answer, never half a file.
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "The consent answer could not be stored: " + e.Message;
        }
    }
}
