/*
 * Holds translated strings as static tables in two layouts, with no logic of its own; what ties a
 * text to its language is its position. Bag pairs each key with an array that runs parallel to
 * BagLanguages. PetNames is keyed by template name and starts at ko, while SheetLanguages starts
 * at en, so name i belongs to SheetLanguages[i + 1]: for "bat_01", index 0 is the ko name. The
 * compiler does not check array lengths, so a language must be added, removed or moved in the list
 * and in each row together. PetNames compares keys ordinally, so case matters, and a repeated key
 * silently replaces the earlier names.
 */
namespace Kestrel.Balance;

/// <summary>
/// Texts that the data names (mission, upgrade and skill descriptions, pet names), in every
/// language, handed to the string bags and the text sheets. {0} is filled by the game: the pet or
/// stage number of a mission, the stage count, a skill's value (a percentage for attack and speed).
/// </summary>
public static class Texts
{
    /// <summary>String-bag languages, in the order of the columns below.</summary>
    public static readonly string[] BagLanguages = { "en", "kr", "jp", "cn", "tw", "th", "vn", "fr", "de", "es", "po", "ru", "id", "it", "tr" };

    /// <summary>
    /// Each row needs 15 texts in the order of BagLanguages. Leaving one out shifts the rest to the
    /// left: without the th text, the vn text would sit at index 5 under th, and index 14 for tr
    /// would not exist. Units and signs are part of the text, because their place differs by
    /// language: with the value 20, skill_4_desc reads "Pet attack +20%" in en but ends in "+%20"
    /// in tr, so {0} takes the bare number. Rows such as mission.summon have no placeholder. The
    /// array does not detect a repeated key.
    /// </summary>
    public static readonly (string key, string[] text)[] Bag =
    {
        ("mission.newmonster", new[] { "Reach pet No.{0}", "{0}번 펫 달성", "{0}番のペットに到達", "获得{0}号宠物", "獲得{0}號寵物", "ได้สัตว์เลี้ยงหมายเลข {0}", "Đạt thú cưng số {0}", "Obtenir l'animal n°{0}", "Erreiche Tier Nr. {0}", "Consigue la mascota n.º {0}", "Alcance o pet nº {0}", "Получите питомца №{0}", "Dapatkan peliharaan No.{0}", "Ottieni l'animale n. {0}", "{0} numaralı evcil hayvana ulaş" }),
        ("mission.stageclear", new[] { "Clear stage {0}", "스테이지 {0} 클리어", "ステージ{0}をクリア", "通关第{0}关", "通關第{0}關", "ผ่านด่าน {0}", "Vượt màn {0}", "Terminer le niveau {0}", "Schaffe Stufe {0}", "Supera la fase {0}", "Vença a fase {0}", "Пройдите этап {0}", "Selesaikan tahap {0}", "Supera il livello {0}", "{0}. bölümü geç" }),
        ("mission.stagenclear", new[] { "Clear {0} stages", "스테이지 {0}회 클리어", "ステージを{0}回クリア", "通关{0}次", "通關{0}次", "ผ่านด่าน {0} ครั้ง", "Vượt {0} màn", "Terminer {0} niveaux", "Schaffe {0} Stufen", "Supera {0} fases", "Vença {0} fases", "Пройдите этапов: {0}", "Selesaikan {0} tahap", "Supera {0} livelli", "{0} bölüm geç" }),
        ("mission.summon", new[] { "Summon pets", "펫 소환하기", "ペットを召喚", "召唤宠物", "召喚寵物", "เรียกสัตว์เลี้ยง", "Triệu hồi thú cưng", "Invoquer des animaux", "Tiere beschwören", "Invoca mascotas", "Invoque pets", "Призовите питомцев", "Panggil peliharaan", "Evoca animali", "Evcil hayvan çağır" }),
        ("mission.merge", new[] { "Merge pets", "펫 합치기", "ペットを合成", "合成宠物", "合成寵物", "รวมสัตว์เลี้ยง", "Hợp nhất thú cưng", "Fusionner des animaux", "Tiere verschmelzen", "Fusiona mascotas", "Funda pets", "Объедините питомцев", "Gabungkan peliharaan", "Fondi animali", "Evcil hayvanları birleştir" }),
        ("mission.upgrade", new[] { "Buy upgrades", "강화 구매하기", "強化を購入", "购买强化", "購買強化", "ซื้ออัปเกรด", "Mua nâng cấp", "Acheter des améliorations", "Verbesserungen kaufen", "Compra mejoras", "Compre melhorias", "Купите улучшения", "Beli peningkatan", "Acquista potenziamenti", "Geliştirme satın al" }),
        ("mission.ad", new[] { "Collect bonus rewards", "보너스 보상 받기", "ボーナス報酬を受け取る", "领取奖励加成", "領取獎勵加成", "รับรางวัลโบนัส", "Nhận thưởng thêm", "Récupérer des bonus", "Bonusbelohnungen abholen", "Recoge recompensas extra", "Colete recompensas bônus", "Соберите бонусные награды", "Ambil hadiah bonus", "Raccogli ricompense bonus", "Bonus ödül topla" }),
        ("passive_1_desc", new[] { "Summon speed", "소환 속도", "召喚スピード", "召唤速度", "召喚速度", "ความเร็วการเรียก", "Tốc độ triệu hồi", "Vitesse d'invocation", "Beschwörungstempo", "Velocidad de invocación", "Velocidade de invocação", "Скорость призыва", "Kecepatan panggil", "Velocità di evocazione", "Çağırma hızı" }),
        ("passive_2_desc", new[] { "Summon stock", "소환 보관량", "召喚ストック", "召唤储存量", "召喚儲存量", "จำนวนการเรียกสะสม", "Lượt triệu hồi tích trữ", "Réserve d'invocations", "Beschwörungsvorrat", "Reserva de invocaciones", "Estoque de invocações", "Запас призывов", "Stok panggilan", "Scorta di evocazioni", "Çağırma stoğu" }),
        ("passive_3_desc", new[] { "Meadow size", "초원 크기", "牧場の広さ", "草地容量", "草地容量", "ขนาดทุ่งหญ้า", "Kích thước đồng cỏ", "Taille du pré", "Wiesengröße", "Tamaño del prado", "Tamanho do prado", "Размер луга", "Luas padang", "Dimensione del prato", "Çayır boyutu" }),
        ("passive_4_desc", new[] { "Pet attack", "펫 공격력", "ペットの攻撃力", "宠物攻击力", "寵物攻擊力", "พลังโจมตีสัตว์เลี้ยง", "Tấn công thú cưng", "Attaque des animaux", "Tierangriff", "Ataque de mascotas", "Ataque dos pets", "Атака питомцев", "Serangan peliharaan", "Attacco degli animali", "Evcil hayvan saldırısı" }),
        ("passive_5_desc", new[] { "Attack speed", "공격 속도", "攻撃スピード", "攻击速度", "攻擊速度", "ความเร็วโจมตี", "Tốc độ tấn công", "Vitesse d'attaque", "Angriffstempo", "Velocidad de ataque", "Velocidade de ataque", "Скорость атаки", "Kecepatan serangan", "Velocità d'attacco", "Saldırı hızı" }),
        ("passive_6_desc", new[] { "Battle time", "전투 시간", "バトル時間", "战斗时间", "戰鬥時間", "เวลาต่อสู้", "Thời gian chiến đấu", "Durée du combat", "Kampfzeit", "Tiempo de combate", "Tempo de batalha", "Время боя", "Waktu bertarung", "Durata della battaglia", "Savaş süresi" }),
        ("passive_7_desc", new[] { "Summon grade", "소환 등급", "召喚グレード", "召唤等级", "召喚等級", "ระดับการเรียก", "Cấp triệu hồi", "Niveau d'invocation", "Beschwörungsstufe", "Nivel de invocación", "Nível de invocação", "Уровень призыва", "Tingkat panggilan", "Grado di evocazione", "Çağırma seviyesi" }),
        ("passive_8_desc", new[] { "Auto summon", "자동 소환", "自動召喚", "自动召唤", "自動召喚", "เรียกอัตโนมัติ", "Tự động triệu hồi", "Invocation auto", "Auto-Beschwörung", "Invocación automática", "Invocação automática", "Автопризыв", "Panggil otomatis", "Evocazione automatica", "Otomatik çağırma" }),
        ("passive_9_desc", new[] { "Second attack", "추가 공격력", "追加攻撃力", "额外攻击力", "額外攻擊力", "พลังโจมตีเพิ่ม", "Tấn công bổ sung", "Attaque bonus", "Zusatzangriff", "Ataque adicional", "Ataque adicional", "Доп. атака", "Serangan tambahan", "Attacco aggiuntivo", "Ek saldırı" }),
        ("skill_2_desc", new[] { "Summon stock +{0}", "소환 보관량 +{0}", "召喚ストック+{0}", "召唤储存量+{0}", "召喚儲存量+{0}", "จำนวนการเรียกสะสม +{0}", "Lượt triệu hồi tích trữ +{0}", "Réserve d'invocations +{0}", "Beschwörungsvorrat +{0}", "Reserva de invocaciones +{0}", "Estoque de invocações +{0}", "Запас призывов +{0}", "Stok panggilan +{0}", "Scorta di evocazioni +{0}", "Çağırma stoğu +{0}" }),
        ("skill_3_desc", new[] { "Meadow size +{0}", "초원 크기 +{0}", "牧場の広さ+{0}", "草地容量+{0}", "草地容量+{0}", "ขนาดทุ่งหญ้า +{0}", "Kích thước đồng cỏ +{0}", "Taille du pré +{0}", "Wiesengröße +{0}", "Tamaño del prado +{0}", "Tamanho do prado +{0}", "Размер луга +{0}", "Luas padang +{0}", "Dimensione del prato +{0}", "Çayır boyutu +{0}" }),
        ("skill_4_desc", new[] { "Pet attack +{0}%", "펫 공격력 +{0}%", "ペットの攻撃力+{0}%", "宠物攻击力+{0}%", "寵物攻擊力+{0}%", "พลังโจมตีสัตว์เลี้ยง +{0}%", "Tấn công thú cưng +{0}%", "Attaque des animaux +{0} %", "Tierangriff +{0} %", "Ataque de mascotas +{0} %", "Ataque dos pets +{0}%", "Атака питомцев +{0}%", "Serangan peliharaan +{0}%", "Attacco degli animali +{0}%", "Evcil hayvan saldırısı +%{0}" }),
        ("skill_5_desc", new[] { "Attack speed +{0}%", "공격 속도 +{0}%", "攻撃スピード+{0}%", "攻击速度+{0}%", "攻擊速度+{0}%", "ความเร็วโจมตี +{0}%", "Tốc độ tấn công +{0}%", "Vitesse d'attaque +{0} %", "Angriffstempo +{0} %", "Velocidad de ataque +{0} %", "Velocidade de ataque +{0}%", "Скорость атаки +{0}%", "Kecepatan serangan +{0}%", "Velocità d'attacco +{0}%", "Saldırı hızı +%{0}" }),
        ("skill_6_desc", new[] { "Battle time +{0}s", "전투 시간 +{0}초", "バトル時間+{0}秒", "战斗时间+{0}秒", "戰鬥時間+{0}秒", "เวลาต่อสู้ +{0} วินาที", "Thời gian chiến đấu +{0} giây", "Durée du combat +{0} s", "Kampfzeit +{0} s", "Tiempo de combate +{0} s", "Tempo de batalha +{0}s", "Время боя +{0} с", "Waktu bertarung +{0} dtk", "Durata della battaglia +{0} s", "Savaş süresi +{0} sn" }),
    };

    /// <summary>Text-sheet languages of the pet names.</summary>
    public static readonly string[] SheetLanguages = { "en", "ko", "ja", "sc", "tc" };

    /// <summary>Pet names by template name (the sheet key is "pet." + the name in lower case): ko, ja, sc, tc.</summary>
    public static readonly Dictionary<string, string[]> PetNames = new(StringComparer.Ordinal)
    {
        ["sprout_01"] = new[] { "새싹이", "めばえ", "嫩芽", "嫩芽" }, ["sprout_02"] = new[] { "잎새", "はっぱっこ", "小叶精", "小葉精" }, ["sprout_03"] = new[] { "꽃망울", "はなっこ", "花苞精", "花苞精" },
        ["jelly_01"] = new[] { "젤리봉", "ゼリーぼう", "果冻芽", "果凍芽" }, ["jelly_02"] = new[] { "말랑젤리", "ぷるぷるゼリー", "晃晃冻", "晃晃凍" }, ["jelly_03"] = new[] { "반짝젤리", "きらきらゼリー", "闪闪冻", "閃閃凍" },
        ["chick_01"] = new[] { "삐약콩", "ぴよまめ", "豆豆鸡", "豆豆雞" }, ["chick_02"] = new[] { "솜털병아리", "ふわひよ", "绒绒鸡", "絨絨雞" }, ["chick_03"] = new[] { "태양새", "たいようどり", "太阳鸟", "太陽鳥" },
        ["bunny_01"] = new[] { "토토", "うさまる", "小兔", "小兔" }, ["bunny_02"] = new[] { "깡총이", "ぴょんすけ", "蹦蹦兔", "蹦蹦兔" }, ["bunny_03"] = new[] { "달토끼", "つきうさぎ", "月兔", "月兔" },
        ["kitten_01"] = new[] { "야옹이", "にゃんこ", "小咪", "小咪" }, ["kitten_02"] = new[] { "수염냥", "おひげ", "胡须猫", "鬍鬚貓" }, ["kitten_03"] = new[] { "표범발", "ひょうのて", "豹爪", "豹爪" },
        ["puppy_01"] = new[] { "멍멍이", "わんこ", "小汪", "小汪" }, ["puppy_02"] = new[] { "바클리", "バークリー", "巴克利", "巴克利" }, ["puppy_03"] = new[] { "하울스타", "ハウルスター", "嚎星", "嚎星" },
        ["hamster_01"] = new[] { "오물이", "もぐもぐ", "啃啃", "啃啃" }, ["hamster_02"] = new[] { "볼빵빵", "ほっぺ", "鼓鼓腮", "鼓鼓腮" }, ["hamster_03"] = new[] { "햄찌대왕", "ハムキング", "仓鼠大王", "倉鼠大王" },
        ["frog_01"] = new[] { "올챙이", "かえるっこ", "小蛙", "小蛙" }, ["frog_02"] = new[] { "개굴이", "ケロケロ", "呱呱", "呱呱" }, ["frog_03"] = new[] { "개굴대왕", "ゲコキング", "蛙大王", "蛙大王" },
        ["piglet_01"] = new[] { "꿀꿀이", "こぶた", "小猪", "小豬" }, ["piglet_02"] = new[] { "트뤼플", "トリュフ", "松露", "松露" }, ["piglet_03"] = new[] { "멧돼지남작", "イノシシだんしゃく", "野猪男爵", "野豬男爵" },
        ["fox_01"] = new[] { "아기여우", "こぎつね", "小狐", "小狐" }, ["fox_02"] = new[] { "불씨여우", "ひだねギツネ", "余烬狐", "餘燼狐" }, ["fox_03"] = new[] { "불꽃꼬리", "ほのおしっぽ", "焰尾", "焰尾" },
        ["owl_01"] = new[] { "부엉이", "ホーちゃん", "咕咕", "咕咕" }, ["owl_02"] = new[] { "부엉버트", "オウルバート", "欧伯特", "歐伯特" }, ["owl_03"] = new[] { "현자올빼미", "けんじゃフクロウ", "智者猫头鹰", "智者貓頭鷹" },
        ["bat_01"] = new[] { "아기박쥐", "こうもりっこ", "小蝙蝠", "小蝙蝠" }, ["bat_02"] = new[] { "펄럭이", "パタパタ", "扑扑", "撲撲" }, ["bat_03"] = new[] { "황혼날개", "たそがれのはね", "暮翼", "暮翼" },
        ["bee_01"] = new[] { "윙윙이", "ブンブン", "嗡嗡", "嗡嗡" }, ["bee_02"] = new[] { "꿀벌", "ミツバチ", "蜜蜂", "蜜蜂" }, ["bee_03"] = new[] { "여왕벌", "じょおうバチ", "蜂后", "蜂后" },
        ["moth_01"] = new[] { "팔랑이", "ヒラヒラ", "翩翩", "翩翩" }, ["moth_02"] = new[] { "가루날개", "こなばね", "粉翅", "粉翅" }, ["moth_03"] = new[] { "달나방", "ルナモス", "月蛾", "月蛾" },
        ["hedgehog_01"] = new[] { "따끔이", "チクチク", "刺刺", "刺刺" }, ["hedgehog_02"] = new[] { "뾰족이", "トゲトゲ", "尖尖", "尖尖" }, ["hedgehog_03"] = new[] { "가시등", "いばらせなか", "荆背", "荊背" },
        ["axolotl_01"] = new[] { "우파", "ウパちゃん", "小六角", "小六角" }, ["axolotl_02"] = new[] { "주름지느러미", "ひれかざり", "褶鳍", "褶鰭" }, ["axolotl_03"] = new[] { "산호우파루파", "さんごウーパー", "珊瑚六角龙", "珊瑚六角龍" },
        ["pony_01"] = new[] { "망아지", "こうま", "小马驹", "小馬駒" }, ["pony_02"] = new[] { "유니콜트", "ユニコルト", "独角驹", "獨角駒" }, ["pony_03"] = new[] { "별갈기", "ほしのたてがみ", "星鬃", "星鬃" },
        ["lamb_01"] = new[] { "아기양", "こひつじ", "小羊羔", "小羊羔" }, ["lamb_02"] = new[] { "복슬이", "もこもこ", "毛毛", "毛毛" }, ["lamb_03"] = new[] { "구름숫양", "くもひつじ", "云羊", "雲羊" },
        ["dragon_01"] = new[] { "아기용", "ちびドラ", "幼龙", "幼龍" }, ["dragon_02"] = new[] { "아기와이번", "ワイバーンっこ", "小飞龙", "小飛龍" }, ["dragon_03"] = new[] { "고룡", "エルダードラゴン", "远古巨龙", "遠古巨龍" },
        ["phoenix_01"] = new[] { "불티", "ひのこ", "火花", "火花" }, ["phoenix_02"] = new[] { "불새", "ひのとり", "火鸟", "火鳥" }, ["phoenix_03"] = new[] { "불사조", "フェニックス", "凤凰", "鳳凰" },
    };
}
