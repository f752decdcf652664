/*
 * Holds the English and Indonesian wording behind the Caption members and answers lookups in both
 * directions. Build runs once, while the class is initialised, and fills an array indexed by the
 * enum's number, with the texts of a row in language order; nothing writes to it afterwards. Get
 * turns a caption into text, in the current language unless another is passed, and Find goes back
 * from a text to its caption. CaptionLabels collects one text per language from here for a label,
 * whereas a string from Get is a snapshot that stays in the language it was read in.
 */
namespace Lintas.Game.UI;

/// <summary>
/// The one table of the game's texts, English (language 0) and Indonesian (language 1). Builders hand a caption
/// to a label with <see cref="CaptionLabels.Localize(Lintas.Platform.UI.Text, Caption, string)"/>, which switches it
/// live with the language; code that composes texts reads <see cref="Get(Caption)"/> in the current language.
/// </summary>
public static class Captions
{
    /// <summary>
    /// These numbers are also column positions in a row: Build writes the English text first and
    /// the Indonesian second, so the two have to stay 0 and 1.
    /// </summary>
    public const int English = LocalizationManager.English, Indonesian = LocalizationManager.Indonesian;

    /// <summary>The current language (<see cref="LocalizationManager.Localization"/>).</summary>
    public static int Language => LocalizationManager.Localization;

    /// <summary>
    /// Filled by the static initialiser, before Get or Find can read it. An exception in Build
    /// would surface as a TypeInitializationException at the first lookup and again at later ones,
    /// so no caption at all could be read.
    /// </summary>
    private static readonly string[][] table = Build();

    /// <summary>
    /// Reads the language anew at each call and returns a finished string. Text composed this way
    /// does not follow a later language switch and has to be composed again; a label that should
    /// switch by itself goes through CaptionLabels. Placeholders are left in, so LoadFailed still
    /// contains "{0}".
    /// </summary>
    public static string Get(Caption c) => Get(c, Language);

    /// <summary>The caption with <paramref name="place"/> put in for "{0}".</summary>
    public static string Get(Caption c, string place) => Get(c).Replace("{0}", place, StringComparison.Ordinal);

    /// <summary>The caption whose text in some language is <paramref name="text"/>, for texts handed over by events.</summary>
    public static Caption? Find(string text)
    {
        // Rows are scanned in enum order, and both languages of a row are tried before the next,
        // so the first caption holding the text wins. Find("Lanjut") gives Continue, not LobbyNext
        // or VideoCollect, and reading that back in English yields "Continue" rather than "Next".
        // The comparison is exact, down to case, spaces and punctuation.
        for (int c = 0; c < table.Length; c++)
            foreach (var s in table[c])
                if (s == text) return (Caption)c;
        // Reached for a null text too, and for one with a suffix added or a placeholder filled:
        // "Pick up passengers at Bandung" does not equal the stored text, which has "{0}" in that
        // place.
        return null;
    }

    /// <summary>
    /// CaptionLabels calls this once per language index to collect a label's texts, so it has to
    /// return something for an index below LanguageCount even if the rows have no column for it.
    /// </summary>
    public static string Get(Caption c, int language)
    {
        // The enum's number is the whole lookup. A value outside the enum throws
        // IndexOutOfRangeException, and a member without a row in Build gives null here, which
        // makes the next line throw.
        var row = table[(int)c];
        // The casts to uint fold two range checks into one: -1 becomes 4294967295, which is not
        // below the row length of 2, so it falls back to English just as 2 or 7 does. 0 and 1 pass
        // and pick their own column.
        return row[(uint)language < (uint)row.Length ? language : English];
    }

    /// <summary>
    /// The order of the calls is free, since S places a row by its caption; the Objective rows, for
    /// one, sit far from their place in the enum. Completeness is not checked: a member left out
    /// leaves a null row, on which Find also throws once its scan gets there, and a member given
    /// twice keeps the last pair.
    /// </summary>
    private static string[][] Build()
    {
        // The length is the count of members, which covers their values only while these run from
        // 0 without gaps. With 300 members the highest usable value is 299, and one set to 500 by
        // hand would make S throw.
        var t = new string[Enum.GetValues<Caption>().Length][];
        // Fixes the column order for the whole table. The parameter id is the Indonesian text, not
        // an identifier.
        void S(Caption c, string en, string id) => t[(int)c] = [en, id];
        S(Caption.ResultTitle, "Trip complete", "Perjalanan Selesai");
        S(Caption.ResultDistance, "Distance", "Jarak");
        S(Caption.ResultPassengers, "Passengers", "Penumpang");
        S(Caption.ResultTelolet, "Telolet", "Telolet");
        S(Caption.ResultSubtotal, "Subtotal", "Subtotal");
        S(Caption.ResultFine, "Fines", "Denda");
        S(Caption.ResultTotal, "Total income", "Total pendapatan");
        S(Caption.ResultDouble, "Watch video: x2", "Tonton video: x2");
        S(Caption.ResultDoubled, "Income doubled!", "Pendapatan dilipatgandakan!");
        S(Caption.Continue, "Continue", "Lanjut");
        S(Caption.TilangTitle, "Traffic fine!", "Tilang!");
        S(Caption.TilangBody, "You ran a red light. Pay the fine to drive on.", "Anda menerobos lampu merah. Bayar denda untuk melanjutkan.");
        S(Caption.Pay, "Pay", "Bayar");
        S(Caption.Free, "Free", "Gratis");
        S(Caption.Video, "Watch video", "Tonton video");
        S(Caption.TollTitle, "Toll gate", "Gerbang Tol");
        S(Caption.TollBody, "Pay the toll to open the barrier.", "Bayar tol untuk membuka palang.");
        S(Caption.EmptyFuelTitle, "Out of fuel!", "Bensin habis!");
        // The 15% is plain wording in both languages and not a placeholder, so it does not follow
        // a change in the amount that is refilled.
        S(Caption.EmptyFuelBody, "Emergency refill: 15% of the tank.", "Isi darurat: 15% tangki.");
        S(Caption.BuyRefill, "Buy", "Beli");
        S(Caption.SpbuTitle, "Fuel station", "SPBU");
        S(Caption.SpbuLitres, "Litres", "Liter");
        S(Caption.SpbuPrice, "Price", "Harga");
        S(Caption.Buy, "Buy", "Beli");
        S(Caption.Close, "Close", "Tutup");
        S(Caption.SpbuHint, "Switch the engine off to refuel", "Matikan mesin untuk mengisi bensin");
        S(Caption.Refilling, "Refuelling", "Mengisi");
        S(Caption.TrafficOffer, "Stuck in traffic? Watch a video to clear the road.", "Terjebak macet? Tonton video untuk membersihkan jalan.");
        S(Caption.TrafficOfferButton, "Clear traffic (video)", "Bersihkan jalan (video)");
        S(Caption.SkipTrainButton, "Skip the train (video)", "Lewati kereta (video)");
        // With the language set to English, Get(Caption.ObjectivePickUp, "Bandung") gives "Pick up
        // passengers at Bandung".
        S(Caption.ObjectivePickUp, "Pick up passengers at {0}", "Jemput penumpang di {0}");
        S(Caption.ObjectiveTakeTo, "Take them to {0}", "Antar ke {0}");
        // [O] names a key in plain text, here and in the next two rows. Nothing in the table ties
        // it to a key binding, so a changed key means editing all six strings.
        S(Caption.ObjectiveOpenDoorStop, "Open the door [O] so passengers can board", "Buka pintu [O] agar penumpang naik");
        S(Caption.ObjectiveOpenDoorTerminal, "Open the door [O] to finish the trip", "Buka pintu [O] untuk menyelesaikan perjalanan");
        S(Caption.ObjectiveCloseDoor, "Close the door [O] and drive on", "Tutup pintu [O] lalu lanjutkan");
        S(Caption.ObjectiveFollowRoad, "Follow the road to the next terminal", "Ikuti jalan ke terminal berikutnya");
        // Shares "Settings" with LobbySettings, but the Indonesian differs: "Setelan" here,
        // "Pengaturan" there. LobbySettings is declared earlier in the enum, so Find("Settings")
        // returns that one and Find("Setelan") this one.
        S(Caption.Settings, "Settings", "Setelan");
        S(Caption.NotEnoughMoney, "Not enough money", "Uang tidak cukup");
        S(Caption.AddMoney, "Add money", "Tambah Uang");
        S(Caption.Shop, "Shop", "Toko");
        S(Caption.Ok, "OK", "OK");
        S(Caption.HudDoor, "Door", "Pintu");
        S(Caption.HudLights, "Lights", "Lampu");
        S(Caption.HudRight, "Right", "Kanan");
        S(Caption.HudHazard, "Hazard", "Hazard");
        S(Caption.HudLeft, "Left", "Kiri");
        S(Caption.HudWiper, "Wiper", "Wiper");
        S(Caption.HudHorn, "Horn", "Klakson");
        S(Caption.HudTelolet1, "Telolet 1", "Telolet 1");
        S(Caption.HudTelolet2, "Telolet 2", "Telolet 2");
        S(Caption.HudStrobe, "Strobe", "Strobo");
        S(Caption.HudBrake, "Brake", "Rem");
        S(Caption.HudEngine, "Engine", "Mesin");
        S(Caption.HudCamera, "Camera", "Kamera");
        S(Caption.HudFuel, "Fuel", "BBM");
        // Both texts mean kilometres per hour, so a speed shown beside them needs no conversion
        // when the language changes.
        S(Caption.HudSpeedUnit, "km/h", "km/j");
        S(Caption.HudShare, "Share", "Bagikan");
        S(Caption.EngineOff, "ENGINE OFF", "MESIN MATI");
        S(Caption.EngineStarting, "STARTING...", "MENYALAKAN...");
        S(Caption.EngineOn, "ENGINE ON", "MESIN HIDUP");
        S(Caption.SplashTagline, "Intercity bus  -  Jakarta · Bandung · Cirebon · Semarang · Yogyakarta", "Bus antarkota  -  Jakarta · Bandung · Cirebon · Semarang · Yogyakarta");
        S(Caption.LoadingTitle, "Loading the trip...", "Memuat perjalanan...");
        S(Caption.LoadFailed, "{0} could not be loaded", "{0} tidak dapat dimuat");
        S(Caption.LessonTrafficLamp, "A traffic light is ahead. Stop at the line while it is red, or the police will fine you.",
            "Ada lampu lalu lintas di depan. Berhenti di garis saat lampu merah, atau polisi akan menilang Anda.");
        S(Caption.LessonHalte, "A bus stop is ahead. Slow down inside the stop and open the door to let passengers board.",
            "Ada halte di depan. Pelankan bus di dalam halte dan buka pintu agar penumpang naik.");
        S(Caption.LessonBensin, "Fuel is running low. Refuel at the next fuel station (SPBU).",
            "Bensin hampir habis. Isi bensin di SPBU berikutnya.");
        S(Caption.LessonSpbu, "A fuel station: stop at the pump and switch the engine off to refuel.",
            "SPBU: berhenti di pompa dan matikan mesin untuk mengisi bensin.");
        S(Caption.LessonMundur, "A dead end! Put the gear lever in reverse (R) and back out slowly.",
            "Jalan buntu! Pindahkan tuas gigi ke mundur (R) dan mundur perlahan.");
        S(Caption.LessonBrakeHint, "Press the brake to go on", "Tekan rem untuk melanjutkan");
        S(Caption.LessonGotIt, "Got it", "Mengerti");
        // Ends in a space so that a tip can be joined straight on: with Tip6 it reads "Tips: Press
        // C to change the camera view."
        S(Caption.TipsPrefix, "Tips: ", "Tips: ");
        S(Caption.Tip0, "Open the door only when the bus has stopped inside a bus stop.", "Buka pintu hanya saat bus sudah berhenti di dalam halte.");
        S(Caption.Tip1, "Play the telolet horn for the children by the road to earn a telolet bonus.", "Bunyikan telolet untuk anak-anak di pinggir jalan agar dapat bonus telolet.");
        S(Caption.Tip2, "Running a red light gets you a fine from the police.", "Menerobos lampu merah membuat Anda ditilang polisi.");
        S(Caption.Tip3, "Switch the engine off at the pump to refuel.", "Matikan mesin di pompa untuk mengisi bensin.");
        S(Caption.Tip4, "Longer trips pay a bigger distance bonus.", "Perjalanan yang lebih jauh memberi bonus jarak lebih besar.");
        S(Caption.Tip5, "Turn the lights on at night and the wipers on in the rain.", "Nyalakan lampu di malam hari dan wiper saat hujan.");
        // The C key is part of the wording, as [O] is in the objectives, and has to be edited by
        // hand in both languages if the key changes.
        S(Caption.Tip6, "Press C to change the camera view.", "Tekan C untuk mengganti sudut kamera.");
        S(Caption.Tip7, "Buy liveries, rims and telolet horns in the garage.", "Beli livery, velg dan klakson telolet di garasi.");
        S(Caption.Tip8, "Keep an eye on the fuel gauge: an empty tank stops the bus.", "Perhatikan indikator bensin: tangki kosong menghentikan bus.");
        S(Caption.Tip9, "Slow down before toll gates and railway crossings.", "Pelankan bus sebelum gerbang tol dan perlintasan kereta.");
        S(Caption.TeloletTitle, "Om telolet om!!!", "Om telolet om!!!");
        S(Caption.TeloletMessage, "The kids are waiting for your telolet. Let's give it to them now!", "Anak-anak minta telolet tuh Om, yuk bunyikan teloletnya sekarang!");
        S(Caption.CloudTitle, "Don't forget to save your data in cloud.", "Jangan lupa simpan data kamu di cloud ya.");
        S(Caption.CloudMessage, "Don't forget to save your data in cloud frequently.", "Simpan data kamu di cloud secara berkala ya.");
        S(Caption.GiftTitle, "Money Bonus is Available!", "Bonus Uang Tersedia!");
        S(Caption.GiftMessage, "Get your money bonus now!", "Ambil bonus uang-mu sekarang!");
        S(Caption.RateTitle, "Enjoying the ride?", "Suka perjalanannya?");
        S(Caption.RateBody, "Rate the game and tell us what you think.", "Beri nilai game ini dan ceritakan pendapat Anda.");
        S(Caption.RateAgree, "Rate now", "Beri nilai");
        S(Caption.RateLater, "Later", "Nanti");
        S(Caption.RateNever, "Never", "Tidak");
        S(Caption.ShareSaved, "Screenshot saved to {0}", "Tangkapan layar disimpan di {0}");
        S(Caption.HudGraphics, "Graphics", "Grafis");
        // The three quality rows repeat the words of LobbyLow, LobbyMedium and LobbyHigh. A new
        // wording has to be entered in both sets or they will differ. Find returns the Quality
        // members, which are declared first.
        S(Caption.QualityLow, "Low", "Rendah");
        S(Caption.QualityMedium, "Medium", "Sedang");
        S(Caption.QualityHigh, "High", "Tinggi");
        S(Caption.HudTow, "Tow", "Derek");
        S(Caption.HudTrees, "Trees", "Pohon");
        S(Caption.HudMenu, "Menu", "Menu");
        S(Caption.ShareFailed, "The screenshot could not be saved", "Tangkapan layar tidak dapat disimpan");
        S(Caption.LobbyPlay, "Play", "Main");
        S(Caption.LobbyGarage, "Garage", "Garasi");
        S(Caption.LobbySettings, "Settings", "Pengaturan");
        S(Caption.LobbyStatistics, "Statistics", "Statistik");
        S(Caption.LobbyFreeCoins, "Free coins", "Koin gratis");
        S(Caption.LobbyQuit, "Quit", "Keluar");
        S(Caption.LobbyBack, "Back", "Kembali");
        S(Caption.LobbyLivery, "Livery", "Livery");
        S(Caption.LobbyVelg, "Rims", "Velg");
        S(Caption.LobbyKlakson, "Horn", "Klakson");
        S(Caption.LobbyTelolet, "Telolet", "Telolet");
        S(Caption.LobbyFrontBumper, "Front bumper", "Bemper depan");
        S(Caption.LobbyRearBumper, "Rear bumper", "Bemper belakang");
        S(Caption.LobbyStrobo, "Strobe", "Strobo");
        S(Caption.LobbyBody, "Bus body", "Bodi bus");
        S(Caption.LobbySlotA, "Telolet A", "Telolet A");
        S(Caption.LobbySlotB, "Telolet B", "Telolet B");
        S(Caption.LobbySetSlot, "Put on button", "Pasang di tombol");
        S(Caption.LobbyUpgrade, "Upgrade SHD", "Upgrade SHD");
        S(Caption.LobbyBuySdd, "Buy SDD", "Beli SDD");
        S(Caption.LobbySddLocked, "SDD is locked", "SDD terkunci");
        S(Caption.LobbyNotEnoughHint, "Drive more trips or take the free coins.", "Jalankan trip lagi atau ambil koin gratis.");
        S(Caption.LobbyShop, "Get coins", "Ambil koin");
        S(Caption.LobbyOk, "OK", "OK");
        S(Caption.LobbyQuality, "Graphics", "Grafis");
        S(Caption.LobbyLow, "Low", "Rendah");
        S(Caption.LobbyMedium, "Medium", "Sedang");
        S(Caption.LobbyHigh, "High", "Tinggi");
        S(Caption.LobbySteer, "Steering", "Kemudi");
        S(Caption.LobbySteerButtons, "Buttons", "Tombol");
        S(Caption.LobbySteerWheel, "Wheel", "Setir");
        S(Caption.LobbySteerTilt, "Tilt", "Miring");
        S(Caption.LobbyLanguage, "Language", "Bahasa");
        S(Caption.LobbyMute, "Mute sound", "Bisukan suara");
        S(Caption.LobbyNotification, "Notifications", "Notifikasi");
        S(Caption.LobbyControlSide, "Pedals on the right", "Pedal di kanan");
        S(Caption.LobbyMirror, "Side mirror", "Spion");
        S(Caption.LobbyDriverName, "Driver name", "Nama sopir");
        S(Caption.LobbyIncome, "Income", "Pendapatan");
        S(Caption.LobbyPassengers, "Passengers", "Penumpang");
        S(Caption.LobbyDistance, "Distance (km)", "Jarak (km)");
        S(Caption.LobbyPlayTime, "Play time", "Waktu main");
        S(Caption.LobbyChooseCity, "Choose your start city", "Pilih kota awal");
        S(Caption.LobbyStart, "Start", "Berangkat");
        S(Caption.LobbyLastTrip, "Your last trip is not finished.", "Trip terakhir belum selesai.");
        S(Caption.LobbyResume, "Resume", "Lanjutkan");
        S(Caption.LobbyDiscard, "Discard", "Buang");
        S(Caption.LobbyNext, "Next", "Lanjut");
        // The letters, Enter and Esc are the same in both texts, and the words round them are
        // translated. A change of keys has to be made in each.
        S(Caption.LobbyKeys, "Arrows: choose   Enter: press   Esc: back   Drag / wheel / A D W S: turn the camera", "Panah: pilih   Enter: tekan   Esc: kembali   Seret / roda / A D W S: putar kamera");
        // Uses the single character "…", where LoadingTitle and AdLoading have three full stops.
        // To Find these are different, so a search must use the same character.
        S(Caption.LobbyWaiting, "Please wait…", "Tunggu sebentar…");
        S(Caption.LobbyPage, "Page", "Halaman");
        S(Caption.LobbyNotInstalled, "not installed", "belum tersedia");
        S(Caption.LobbyContinueIn, "Continue in {0}", "Lanjutkan di {0}");
        S(Caption.LobbyStartingIn, "Starting in {0}", "Berangkat dari {0}");
        S(Caption.LobbyNoTown, "No town is installed", "Tidak ada kota terpasang");
        // The Get overload that takes a place fills "{0}" and leaves "{1}" standing: "Cirebon"
        // gives "Cirebon is not installed, starting in {1}". The second name has to be put in by
        // whoever composes the message.
        S(Caption.LobbyTownMissing, "{0} is not installed, starting in {1}", "{0} belum tersedia, berangkat dari {1}");
        S(Caption.AdTitle, "Advertisement", "Iklan");
        S(Caption.AdBody, "{0} network - a simulated ad on the desktop", "Jaringan {0} - iklan simulasi di desktop");
        // Filling uses up the placeholder: "5" gives "You can close this ad in 5 s", with no "{0}"
        // left to replace. A countdown therefore has to start from the table's text again for each
        // number.
        S(Caption.AdCloseIn, "You can close this ad in {0} s", "Iklan dapat ditutup dalam {0} dtk");
        S(Caption.AdClose, "Close", "Tutup");
        S(Caption.AdLoading, "Loading ad...", "Memuat iklan...");
        // The name stands before "banner" in English and after it in Indonesian. Replacing a
        // placeholder allows for that; joining a fixed prefix and the name would not.
        S(Caption.AdBanner, "Ad - {0} banner", "Iklan - banner {0}");
        S(Caption.AdRectangle, "Ad - {0}", "Iklan - {0}");
        S(Caption.AdWelcomeBack, "Welcome back", "Selamat datang kembali");
        S(Caption.VideoTitle, "Rewarded video", "Video berhadiah");
        S(Caption.VideoRewardIn, "Reward in {0} s - watch to the end", "Hadiah dalam {0} dtk - tonton sampai selesai");
        S(Caption.VideoSkip, "Close (no reward)", "Tutup (tanpa hadiah)");
        S(Caption.VideoEarned, "Reward earned!", "Hadiah didapat!");
        S(Caption.VideoCollect, "Continue", "Lanjut");
        // The brackets take a short reason without capital or full stop, such as
        // StartupUnreadable, which gives "Start-up settings could not be read (empty or
        // unreadable); using the built-in ones." The reason has to be read in the same language as
        // the sentence.
        S(Caption.StartupFallback, "Start-up settings could not be read ({0}); using the built-in ones.", "Pengaturan awal tidak terbaca ({0}); memakai pengaturan bawaan.");
        S(Caption.StartupUnreadable, "empty or unreadable", "kosong atau tidak terbaca");
        // Has two placeholders: 3 and 12 give "3 of 12 entries". One Get call with a place fills
        // just the first.
        S(Caption.StartupShort, "{0} of {1} entries", "{0} dari {1} entri");
        S(Caption.StartupHoldGate, "The start-up settings hold the game here (the start gate is closed).", "Pengaturan awal menahan permainan di sini (gerbang awal tertutup).");
        // The quotes belong to the text, so the value goes in bare.
        S(Caption.StartupHoldWait, "The start-up settings hold the game here (redirect is '{0}').", "Pengaturan awal menahan permainan di sini (redirect bernilai '{0}').");
        S(Caption.StartupRetry, "Try again", "Coba lagi");
        S(Caption.StartupWaiting, "Fetching start-up settings...", "Mengambil pengaturan awal...");
        S(Caption.StartupMissing, "cannot open {0}", "tidak bisa membuka {0}");
        S(Caption.StartupNoAnswer, "{0} did not answer", "{0} tidak menjawab");
        S(Caption.StartupMalformed, "malformed: {0}", "rusak: {0}");
        // The accepted schemes are written out in words, so a change in which links may be opened
        // must be carried into both strings.
        S(Caption.StartupLinkRefused, "This link cannot be opened here: {0} (only http:// and https:// addresses).", "Tautan ini tidak bisa dibuka: {0} (hanya alamat http:// dan https://).");
        S(Caption.SettingsAds, "Show ads", "Tampilkan iklan");
        // the HUD's state captions, its settings panel and money popups, the lobby's rest
        S(Caption.HudDoorOpen, "Open Door", "Buka Pintu");
        S(Caption.HudDoorClose, "Close Door", "Tutup Pintu");
        // "Dekat" and "Jauh" mean near and far, so the Indonesian texts of this row and the next
        // make sense only beside something that says they are about lights.
        S(Caption.HudLightsLow, "Low beam", "Dekat");
        S(Caption.HudLightsHigh, "High beam", "Jauh");
        S(Caption.HudEngineOn, "Running", "Hidup");
        S(Caption.HudBrakeHeld, "Held", "Ditahan");
        S(Caption.HudDashboard, "Dash", "Dasbor");
        S(Caption.HudSound, "Sound", "Suara");
        S(Caption.HudMuted, "Muted", "Bisu");
        S(Caption.HudSettingsSteer, "Steering", "Kemudi");
        S(Caption.HudSettingsPedal, "Pedals", "Pedal");
        S(Caption.HudSettingsOther, "Other", "Lainnya");
        S(Caption.HudSteerArrows, "Arrows", "Panah");
        S(Caption.HudSteerWheel, "Wheel", "Setir");
        S(Caption.HudSteerTilt, "Tilt", "Miring");
        S(Caption.HudPedalRight, "Pedals right", "Pedal kanan");
        S(Caption.HudPedalLeft, "Pedals left", "Pedal kiri");
        S(Caption.HudMirror, "Side mirror", "Spion samping");
        S(Caption.HudReminders, "Reminders", "Pengingat");
        S(Caption.HudPrivacy, "Privacy", "Privasi");
        S(Caption.HudLanguage, "Language", "Bahasa");
        // A one-letter compass mark: U is for "utara", the Indonesian for north, and not a slip
        // for N.
        S(Caption.HudNorth, "N", "U");
        S(Caption.LobbyNone, "None", "Tidak ada");
        // Each language is named in its own words in both columns, so a player can recognise it
        // whichever language is showing.
        S(Caption.LobbyLanguageEnglish, "English", "English");
        S(Caption.LobbyLanguageIndonesian, "Bahasa Indonesia", "Bahasa Indonesia");
        // The percent sign is part of the text here and in the next row, so only the number goes
        // in: "75" gives "3D resolution: automatic (75%)".
        S(Caption.RenderScaleAuto, "3D resolution: automatic ({0}%)", "Resolusi 3D: otomatis ({0}%)");
        S(Caption.RenderScaleFixed, "3D resolution: {0}%", "Resolusi 3D: {0}%");
        // the stores' notices ({0} what the file holds, {1} the detail, {2} the name a damaged file was kept as)
        S(Caption.StorageProgress, "progress", "kemajuan permainan");
        // Lower case because the word lands inside a sentence. It differs by language, so it must
        // be fetched in the language of the sentence round it. The CaptionLabels overload with a
        // place puts one and the same word into all languages, so an English "settings" would
        // appear in the Indonesian notice too.
        S(Caption.StorageSettings, "settings", "pengaturan");
        // A clause for the brackets of a longer notice: StorageUnusableReadOnly with "settings"
        // and this reads "Your settings file could not be used (it is damaged) and its folder
        // cannot be written".
        S(Caption.StorageDamaged, "it is damaged", "file rusak");
        // "{0}" occurs twice in each language, and Replace fills both occurrences in one call.
        S(Caption.StorageFolderReadOnly, "The folder of your {0} cannot be written. Your {0} was loaded, but changes last only until you quit.",
            "Folder {0} Anda tidak dapat ditulisi. Data {0} sudah dimuat, tetapi perubahan hanya bertahan sampai Anda keluar.");
        S(Caption.StorageFolderUnusable, "The folder for your {0} cannot be used. Changes last only until you quit.",
            "Folder untuk {0} Anda tidak dapat dipakai. Perubahan hanya bertahan sampai Anda keluar.");
        // Placeholders go by number, not by position, so "{1}" may open the sentence. Filling them
        // in reading order would swap the name of the folder and the word for its contents.
        S(Caption.StorageIsFolder, "{1} is a folder, not a file: your {0} was not loaded and will not be saved this time.",
            "{1} adalah folder, bukan file: {0} Anda tidak dimuat dan tidak akan disimpan kali ini.");
        S(Caption.StorageUnreadable, "Your {0} could not be read ({1} is in use or not readable). The game goes on without saving; the file is left untouched.",
            "{0} Anda tidak dapat dibaca ({1} sedang dipakai atau tidak terbaca). Permainan berlanjut tanpa menyimpan; file itu tidak diubah.");
        S(Caption.StorageUnusableReadOnly, "Your {0} file could not be used ({1}) and its folder cannot be written: starting from defaults, and changes last only until you quit.",
            "File {0} Anda tidak dapat dipakai ({1}) dan foldernya tidak dapat ditulisi: mulai dari awal, dan perubahan hanya bertahan sampai Anda keluar.");
        // Takes three values. If they are replaced one after another, a value that itself contains
        // "{1}" or "{2}" would be altered by a later replacement, so it matters which goes in
        // last.
        S(Caption.StorageMovedAside, "Your {0} file could not be used ({1}). It was kept as {2}, and the game starts from defaults.",
            "File {0} Anda tidak dapat dipakai ({1}). File itu disimpan sebagai {2}, dan permainan mulai dari awal.");
        S(Caption.StorageDamagedStuck, "Your {0} file is damaged and could not be moved aside: starting from defaults, and changes last only until you quit.",
            "File {0} Anda rusak dan tidak dapat dipindahkan: mulai dari awal, dan perubahan hanya bertahan sampai Anda keluar.");
        S(Caption.StorageSavingAgain, "Your {0} is being saved again.", "{0} Anda kembali disimpan.");
        // Has no placeholder, unlike the notices around it, because it speaks of the whole data
        // folder and not of one file.
        S(Caption.StorageSecondCopy, "Lintas is already running on this data folder. This copy does not save: progress made here is lost when it closes.",
            "Lintas sudah berjalan di folder data ini. Salinan ini tidak menyimpan: kemajuan di sini hilang saat ditutup.");
        // Promises that saving will resume; StorageSavingAgain is the wording for when it has, so
        // keep the two in step.
        S(Caption.StorageSaveFailed, "Your {0} could not be saved ({1}). The game goes on and the last saved {0} is kept; it is saved again once writing works.",
            "{0} Anda tidak dapat disimpan ({1}). Permainan berlanjut dan {0} yang terakhir tersimpan tetap ada; disimpan lagi begitu penulisan berhasil.");
        // rewards
        S(Caption.RewardFreeGift, "Free gift", "Hadiah gratis");
        S(Caption.RewardTakeGift, "Take gift", "Ambil hadiah");
        // Ends open and has no placeholder, so the waiting time has to be shown after it or beside
        // it.
        S(Caption.RewardNextGift, "Next gift in", "Hadiah berikutnya dalam");
        S(Caption.RewardFreeCoinsAd, "Free coins (ad)", "Koin gratis (iklan)");
        S(Caption.RewardSpin, "Spin & win", "Putar & menang");
        S(Caption.RewardSpinButton, "Spin", "Putar");
        S(Caption.RewardAdSpin, "Spin again (ad)", "Putar lagi (iklan)");
        S(Caption.RewardYouWon, "You won!", "Kamu menang!");
        // The amount goes in as text exactly as given. Get does no number formatting, so any
        // thousands separators must already be in the string.
        S(Caption.RewardCoins, "{0} coins", "{0} koin");
        S(Caption.RewardCollect, "Collect", "Ambil");
        S(Caption.RewardSpinPoints, "Spin points", "Poin putaran");
        S(Caption.RewardPointAd, "+1 point (ad)", "+1 poin (iklan)");
        S(Caption.RewardPanel, "Rewards", "Hadiah");
        S(Caption.RewardPlayTime, "Play time", "Waktu main");
        S(Caption.RewardClaim, "Claim", "Klaim");
        S(Caption.RewardNotEnoughHours, "Not enough hours yet - keep driving!", "Jam main belum cukup - terus menyetir!");
        S(Caption.RewardHours, "{0} hr", "{0} jam");
        S(Caption.RewardBarDriver, "Driver points", "Poin sopir");
        S(Caption.RewardBarTelolet, "Telolet points", "Poin telolet");
        S(Caption.RewardBarTrip, "Trip points", "Poin trip");
        // Only the coins are a placeholder. The 6 hours are fixed wording, so a different interval
        // means editing both strings.
        S(Caption.RewardGiftEvery, "{0} coins every 6 hours", "{0} koin setiap 6 jam");

        S(Caption.LobbyCloud, "Cloud backup", "Cadangan cloud");
        S(Caption.LobbyMoreGames, "More games", "Game lainnya");
        S(Caption.CloudPanelTitle, "Cloud backup", "Cadangan cloud");
        S(Caption.CloudLocal, "This computer", "Komputer ini");
        S(Caption.CloudRemote, "Cloud", "Cloud");
        S(Caption.CloudMoney, "Money", "Uang");
        S(Caption.CloudLiveries, "Liveries", "Livery");
        S(Caption.CloudHorns, "Horns", "Klakson");
        S(Caption.CloudRims, "Rims", "Velg");
        S(Caption.CloudBumpers, "Bumpers", "Bumper");
        S(Caption.CloudStrobes, "Strobes", "Strobo");
        S(Caption.CloudBus, "Buses", "Bus");
        S(Caption.CloudSignIn, "Sign in", "Masuk");
        // The button's words are quoted in another row: CloudNoBackup says "Back up" and
        // "Cadangkan". CloudReady does the same with "Restore" and "Pulihkan" from the next row.
        // Renaming either button means changing those sentences too.
        S(Caption.CloudBackUp, "Back up", "Cadangkan");
        S(Caption.CloudRestore, "Restore", "Pulihkan");
        S(Caption.CloudWorking, "Working...", "Memproses...");
        S(Caption.CloudBackedUp, "Progress backed up.", "Progres sudah dicadangkan.");
        S(Caption.CloudNoBackup, "No backup yet. Back up to make one.", "Belum ada cadangan. Tekan Cadangkan untuk membuatnya.");
        S(Caption.CloudNotSignedIn, "Sign in first to use the cloud backup.", "Masuk dulu untuk memakai cadangan cloud.");
        S(Caption.CloudUnreadable, "The backup cannot be read; nothing was changed.", "Cadangan tidak terbaca; tidak ada yang diubah.");
        S(Caption.CloudNoAnswer, "The cloud does not answer. Try again later.", "Cloud tidak menjawab. Coba lagi nanti.");
        S(Caption.CloudFailed, "The cloud refused the request. Check the sign-in and try again.", "Cloud menolak permintaan. Periksa akun lalu coba lagi.");
        S(Caption.CloudRetrying, "No answer yet; trying again in {0} s", "Belum ada jawaban; mencoba lagi dalam {0} dtk");
        S(Caption.CloudReady, "Backup found. Restore puts it on this computer.", "Cadangan ditemukan. Pulihkan memasangnya di komputer ini.");
        S(Caption.CloudFolder, "Backups go to the folder {0}", "Cadangan disimpan di folder {0}");
        S(Caption.CloudServer, "Backup server {0}: sign in to use it", "Server cadangan {0}: masuk untuk memakainya");
        S(Caption.CloudSignedInAs, "Signed in as {0}", "Masuk sebagai {0}");
        S(Caption.CloudLastUpdate, "Backed up {0}", "Dicadangkan {0}");
        // Tells the player what a restore replaces and that the game starts over. If a restore
        // comes to cover more than money and unlocked items, this question has to say so.
        S(Caption.CloudConfirm, "Replace the money and unlocked items on this computer with the backup? The game starts over.", "Ganti uang dan item terbuka di komputer ini dengan cadangan? Permainan dimulai ulang.");
        // LINTAS_CLOUD_TOKEN is a name to be copied exactly, so it is the same in both texts and
        // must not be translated.
        S(Caption.CloudNoToken, "Set your account token in LINTAS_CLOUD_TOKEN, then sign in.", "Isi token akun di LINTAS_CLOUD_TOKEN, lalu masuk.");
        S(Caption.CloudCancel, "Cancel", "Batal");
        // The key letters are the same in both languages and do not follow the translated words: S
        // stays the key for "cadangkan".
        S(Caption.CloudKeys, "L sign in   S back up   R restore   Esc back", "L masuk   S cadangkan   R pulihkan   Esc kembali");
        // Repeats LobbyMoreGames word for word, as CloudPanelTitle does LobbyCloud. The lobby
        // members are declared first, so Find returns those for these texts.
        S(Caption.PromoTitle, "More games", "Game lainnya");
        S(Caption.PromoOpen, "Open store page", "Buka halaman toko");
        S(Caption.PromoTry, "Try our other game", "Coba game kami yang lain");
        S(Caption.PromoNever, "Never show", "Jangan tampilkan lagi");
        S(Caption.PromoNothing, "No other games to show right now.", "Belum ada game lain untuk ditampilkan.");
        // From here on the array is only read. It is private, and Get and Find hand out strings
        // and enum values rather than rows, so callers cannot change the table.
        return t;
    }
}
