using System.Collections;

/// <summary>
/// The account-service channel: every request is a form posted to <see cref="URL"/> and every answer a JSON
/// text handed to the caller's completion. Also shows the no-internet indicator and carries the background-music
/// source. Kept once and survives screen loads.
/// </summary>
public sealed class AccountApi : GameComponent
{
    /// <summary>The account-service endpoint; empty for the one the settings name.</summary>
    public string URL { get; set; } = "";

    /// <summary>Shown while the device has no network.</summary>
    public ScreenObject? NoInternet { get; set; }

    /// <summary>The background-music source on this object.</summary>
    public AudioSource? Music { get; set; }

    protected override void OnCreate()
    {
        if (!KeepInstance<AccountApi>()) return;
        if (Music is null)
        {
            Music = Owner.Add<AudioSource>();
            Music.Clip = SoundClips.Music;
            Music.Loop = true;
            Music.Volume = 0.5f;
        }
    }

    protected override void OnFixedStep(float step)
    {
        if (NoInternet is null) return;
        var reachable = Engine.Services.Device.IsNetworkReachable;
        if (!reachable && !NoInternet.ShownSelf) NoInternet.Show();
        else if (reachable && NoInternet.ShownSelf) NoInternet.Hide();
    }

    /// <summary>
    /// A routine that posts <paramref name="form"/> (with the common fields appended) and then calls
    /// <paramref name="callback"/> once with the answer text and true, or with the error text and false on a
    /// transport error, an HTTP error or the timeout. Start it on the component whose lifetime it should share:
    /// when that component goes away first, the callback is never called.
    /// </summary>
    public IEnumerator FetchData(AccountForm form, Action<string, bool> callback)
    {
        // Asked while the services are still starting: the request waits for them, the player sees no error.
        if (Engine.Services.ServicesStarting) yield return Wait.Until(() => !Engine.Services.ServicesStarting);
        string? answer = null;
        var ok = false;
        Post(form, (text, success) => { answer = text; ok = success; });
        yield return Wait.Until(() => answer is not null);

        if (!ok)
        {
            Context.Debug(answer!);
            callback(answer!, false);
            yield break;
        }
        callback(answer!, true);
    }

    /// <summary>
    /// Posts <paramref name="form"/> (with the common fields appended, the stored token among them) at once and
    /// forgets it: nothing waits for the answer, which is dropped.
    /// </summary>
    public void Send(AccountForm form)
    {
        if (Engine.Services.ServicesStarting) StartRoutine(FetchData(form, (_, _) => { }));
        else Post(form, (_, _) => { });
    }

    private void Post(AccountForm form, Action<string, bool> done)
    {
        var services = Engine.Services;
        form.Add("gameVersion", services.Settings.GameVersion);
        form.Add("device", services.Device.DeviceId);
        if (services.Preferences.HasKey(PrefKeys.Token))
            form.Add("token", services.Preferences.GetString(PrefKeys.Token));

        var url = URL.Length > 0 ? URL : services.Settings.AccountUrl;
        Context.Debug(url);

        var timeout = TimeSpan.FromSeconds(Math.Max(0.001, services.Settings.HttpTimeoutSeconds));
        services.Http.Post(url, form, timeout, done);
    }

    /// <summary>Starts or stops the background music from "MUSIC"; music already playing is never restarted.</summary>
    public void RefreshMusic()
    {
        if (Music is null) return;
        Music.Volume = PrefKeys.Volume(Engine.Services.Preferences, PrefKeys.MusicVolume);
        if (Engine.Services.Preferences.GetInt(PrefKeys.Music) != 1) Music.Stop();
        else if (!Music.IsPlaying) Music.Play();
    }
}
