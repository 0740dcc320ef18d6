/*
 * Keeps the options, controls and lobby texts as rows of seven wordings and lays them over the
 * main translation tables. The English wording of a row doubles as its lookup key, so rewording it
 * here means rewording it wherever game code asks for it. Reading Tables calls WithSettings once
 * for each language but English; each call copies that language's main table, then writes in the
 * matching column of the rows. Register hands the merged results to the localization object. Since
 * the rows are rebuilt by a property getter, the merge doesn't depend on which partial file's
 * static initialisers ran first.
 */
using Kalvost.Toolkit.Localization;

namespace Kalvost.Game.Content.Texts;

public static partial class GameTexts
{
    /// <summary>The options screen's, the controls lists' and the lobby overlay's texts, one row per text in every language.</summary>
    /// <remarks>A property, not a field: the other partial files' initialisers read it in no fixed order.</remarks>
    private static (string En, string Zh, string Ja, string Fr, string De, string It, string Pt)[] SettingsRows => new[]
    {
        ("Options", "选项", "オプション", "Options", "Optionen", "Opzioni", "Opções"),
        ("Master volume", "总音量", "全体音量", "Volume général", "Gesamtlautstärke", "Volume generale", "Volume geral"),
        ("Music volume", "音乐音量", "音楽の音量", "Volume musique", "Musiklautstärke", "Volume musica", "Volume da música"),
        ("Effects volume", "音效音量", "効果音の音量", "Volume effets", "Effektlautstärke", "Volume effetti", "Volume dos efeitos"),
        ("Mouse sensitivity", "鼠标灵敏度", "マウス感度", "Sensibilité souris", "Mausempfindlichkeit", "Sensibilità mouse", "Sensibilidade"),
        ("Invert mouse", "反转鼠标", "マウス反転", "Inverser la souris", "Maus umkehren", "Inverti mouse", "Inverter mouse"),
        ("Fullscreen", "全屏", "フルスクリーン", "Plein écran", "Vollbild", "Schermo intero", "Tela cheia"),
        ("Vertical sync", "垂直同步", "垂直同期", "Synchro verticale", "V-Sync", "Sincronia verticale", "Sincronia vertical"),
        ("Window size", "窗口大小", "ウィンドウサイズ", "Taille de fenêtre", "Fenstergröße", "Dimensione finestra", "Tamanho da janela"),
        ("Key bindings", "按键设置", "キー設定", "Touches", "Tastenbelegung", "Tasti", "Teclas"),
        ("Gamepad", "手柄", "ゲームパッド", "Manette", "Gamepad", "Controller", "Controle"),
        ("Reset to defaults", "恢复默认", "初期設定に戻す", "Par défaut", "Standard wiederherstellen", "Ripristina predefiniti", "Restaurar padrão"),
        // actions
        ("Block / aim", "格挡 / 瞄准", "防御 / 照準", "Parer / viser", "Blocken / Zielen", "Para / mira", "Defender / mirar"),
        ("Strong attack", "重击", "強攻撃", "Attaque forte", "Starker Angriff", "Attacco forte", "Ataque forte"),
        ("Reload", "装填", "リロード", "Recharger", "Nachladen", "Ricarica", "Recarregar"),
        ("Sprint", "冲刺", "ダッシュ", "Sprint", "Sprinten", "Scatto", "Correr"),
        ("Crouch", "蹲下", "しゃがむ", "Accroupi", "Ducken", "Accovacciati", "Agachar"),
        ("Strafe", "侧移", "横移動", "Pas de côté", "Seitwärts", "Laterale", "Lateral"),
        ("Inventory", "背包", "インベントリ", "Inventaire", "Inventar", "Inventario", "Inventário"),
        ("Open door", "开门", "ドアを開ける", "Ouvrir la porte", "Tür öffnen", "Apri porta", "Abrir porta"),
        ("Lock on", "锁定", "ロックオン", "Cibler", "Anvisieren", "Aggancia", "Travar alvo"),
        ("Emote", "表情", "エモート", "Emote", "Geste", "Gesto", "Gesto"),
        ("Switch weapon", "换武器", "武器切替", "Changer d'arme", "Waffe wechseln", "Cambia arma", "Trocar arma"),
        ("Pause", "暂停", "ポーズ", "Pause", "Pause", "Pausa", "Pausa"),
        ("Look at enemy", "看向敌人", "敵を見る", "Viser l'ennemi", "Gegner ansehen", "Guarda il nemico", "Olhar o inimigo"),
        ("Shock", "电击", "雷撃", "Choc", "Schock", "Scossa", "Choque"),
        ("Force", "冲击", "衝撃", "Force", "Stoß", "Forza", "Força"),
        ("Upgrade", "升级", "強化", "Améliorer", "Aufwerten", "Potenzia", "Melhorar"),
        ("Combo", "连击", "コンボ", "Combo", "Combo", "Combo", "Combo"),
        ("Move", "移动", "移動", "Bouger", "Bewegen", "Muoviti", "Mover"),
        ("Move left", "向左移动", "左へ移動", "Aller à gauche", "Nach links", "Muoviti a sinistra", "Mover à esquerda"),
        ("Move right", "向右移动", "右へ移動", "Aller à droite", "Nach rechts", "Muoviti a destra", "Mover à direita"),
        ("Move back", "向后移动", "後ろへ移動", "Reculer", "Zurück gehen", "Indietreggia", "Recuar"),
        ("Move forward", "向前移动", "前へ移動", "Avancer", "Vorwärts", "Avanza", "Avançar"),
        ("Look", "视角", "視点", "Regarder", "Umsehen", "Guarda", "Olhar"),
        // the pad's inputs
        ("South button", "下键", "下ボタン", "Bouton bas", "Untere Taste", "Tasto giù", "Botão de baixo"),
        ("East button", "右键", "右ボタン", "Bouton droit", "Rechte Taste", "Tasto destro", "Botão direito"),
        ("West button", "左键", "左ボタン", "Bouton gauche", "Linke Taste", "Tasto sinistro", "Botão esquerdo"),
        ("North button", "上键", "上ボタン", "Bouton haut", "Obere Taste", "Tasto su", "Botão de cima"),
        ("Left shoulder", "左肩键", "左ショルダー", "Gâchette G. haute", "Linke Schulter", "Dorsale sinistro", "Ombro esquerdo"),
        ("Right shoulder", "右肩键", "右ショルダー", "Gâchette D. haute", "Rechte Schulter", "Dorsale destro", "Ombro direito"),
        ("Back button", "返回键", "バックボタン", "Bouton retour", "Zurück-Taste", "Tasto indietro", "Botão voltar"),
        ("Start button", "开始键", "スタートボタン", "Bouton start", "Start-Taste", "Tasto start", "Botão start"),
        ("Left stick press", "按下左摇杆", "左スティック押し込み", "Clic stick gauche", "Linker Stick drücken", "Premi stick sinistro", "Apertar analógico esq."),
        ("Right stick press", "按下右摇杆", "右スティック押し込み", "Clic stick droit", "Rechter Stick drücken", "Premi stick destro", "Apertar analógico dir."),
        ("Left trigger", "左扳机", "左トリガー", "Gâchette gauche", "Linker Trigger", "Grilletto sinistro", "Gatilho esquerdo"),
        ("Right trigger", "右扳机", "右トリガー", "Gâchette droite", "Rechter Trigger", "Grilletto destro", "Gatilho direito"),
        ("D-pad", "方向键", "十字キー", "Croix", "Steuerkreuz", "Croce direzionale", "Direcional"),
        ("Left stick", "左摇杆", "左スティック", "Stick gauche", "Linker Stick", "Stick sinistro", "Analógico esquerdo"),
        ("Right stick", "右摇杆", "右スティック", "Stick droit", "Rechter Stick", "Stick destro", "Analógico direito"),
        ("Left shoulder + {0}", "左肩键 + {0}", "左ショルダー + {0}", "Gâchette G. + {0}", "L-Schulter + {0}", "Dorsale sin. + {0}", "Ombro esq. + {0}"),
        // what a rebinding did
        ("Press a key for {0}. Esc cancels.", "请为{0}按一个键。Esc 取消。", "{0}のキーを押してください。Escで取消。", "Appuyez sur une touche pour {0}. Échap annule.", "Taste für {0} drücken. Esc bricht ab.", "Premi un tasto per {0}. Esc annulla.", "Aperte uma tecla para {0}. Esc cancela."),
        ("{0} is now on {1}", "{0}现在是 {1}", "{0}は {1} になりました", "{0} est maintenant sur {1}", "{0} liegt jetzt auf {1}", "{0} ora è su {1}", "{0} agora está em {1}"),
        ("{0} is now on {1}; {2} moved to {3}", "{0}现在是 {1}；{2}改为 {3}", "{0}は {1}、{2}は {3} に移動", "{0} est sur {1} ; {2} passe sur {3}", "{0} liegt auf {1}; {2} wechselt auf {3}", "{0} è su {1}; {2} passa a {3}", "{0} está em {1}; {2} foi para {3}"),
        ("{0} is kept for a shortcut", "{0} 保留给快捷键", "{0} はショートカット用です", "{0} est réservée à un raccourci", "{0} ist für ein Kürzel reserviert", "{0} è riservato a una scorciatoia", "{0} é reservada a um atalho"),
        ("Every key is back to its default", "所有按键已恢复默认", "すべてのキーを初期設定に戻しました", "Toutes les touches sont par défaut", "Alle Tasten auf Standard zurückgesetzt", "Tutti i tasti sono tornati predefiniti", "Todas as teclas voltaram ao padrão"),
        // the lobby overlay
        ("Join Lobby", "加入大厅", "ロビーに参加", "Rejoindre le salon", "Lobby beitreten", "Entra nella lobby", "Entrar no lobby"),
        ("Leave Room", "离开房间", "ルームを出る", "Quitter la salle", "Raum verlassen", "Esci dalla stanza", "Sair da sala"),
    };

    /// <summary>
    /// Projects the key column in row order, so the first item is "Options". These keys are
    /// separate from the English list: "Options" is absent there, and code that wants the full set
    /// of keys has to read both. Each read of the property builds a new row array, while the Select
    /// runs only when the result is enumerated and adds no filtering, so a text entered in two rows
    /// would come out twice.
    /// </summary>
    private static IEnumerable<string> SettingsEnglish => SettingsRows.Select(r => r.En);

    // the settings rows of one language on top of its main table
    private static IReadOnlyDictionary<string, string> WithSettings(Language language, IReadOnlyDictionary<string, string> table)
    {
        // The copy keeps the shared main table unchanged, so merging again starts from the same
        // entries. Ordinal comparison makes keys match by exact characters, which matters because
        // the game's texts include pairs such as "Gold" and "GOLD" that need separate entries. The
        // constructor throws on a null table, so the main table must already be initialised when
        // the merge runs; computing Tables on demand instead of in a static initialiser serves
        // that order.
        var merged = new Dictionary<string, string>(table, StringComparer.Ordinal);
        // Writing through the indexer lets a settings row replace a main-table entry with the same
        // English text, and lets a later duplicate row win, where Add would throw. For French, the
        // row keyed "Reload" stores "Recharger"; a language without an arm of its own stores
        // "Reload" under "Reload", so it shows English and raises no error. A new language
        // therefore needs a tuple column, an arm here and an entry in Tables. Placeholders such as
        // {0} and {1} are copied as they stand, so each wording must carry the same numbers as its
        // English key, though their order may differ.
        foreach (var r in SettingsRows)
            merged[r.En] = language switch
            {
                Language.Chinese => r.Zh,
                Language.Japanese => r.Ja,
                Language.French => r.Fr,
                Language.German => r.De,
                Language.Italian => r.It,
                Language.Portuguese => r.Pt,
                _ => r.En,
            };
        // The caller gets a new dictionary from each call, typed read-only, and nothing here keeps
        // a reference to it. One read of Tables makes six such merges, so take the result once, as
        // Register does in its loop, and avoid reading Tables for single lookups.
        return merged;
    }
}
