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
        ["Chick"] = new[] { "병아리", "ひよこ", "小鸡", "小雞" }, ["Duckling"] = new[] { "아기 오리", "こがも", "小鸭", "小鴨" },
        ["Mouse"] = new[] { "생쥐", "ねずみ", "老鼠", "老鼠" }, ["Bunny"] = new[] { "토끼", "うさぎ", "兔子", "兔子" },
        ["Hamster"] = new[] { "햄스터", "ハムスター", "仓鼠", "倉鼠" }, ["Kitten"] = new[] { "아기 고양이", "こねこ", "小猫", "小貓" },
        ["Puppy"] = new[] { "강아지", "こいぬ", "小狗", "小狗" }, ["Piglet"] = new[] { "아기 돼지", "こぶた", "小猪", "小豬" },
        ["Lamb"] = new[] { "아기 양", "こひつじ", "小羊", "小羊" }, ["Hedgehog"] = new[] { "고슴도치", "ハリネズミ", "刺猬", "刺蝟" },
        ["Squirrel"] = new[] { "다람쥐", "リス", "松鼠", "松鼠" }, ["Frog"] = new[] { "개구리", "カエル", "青蛙", "青蛙" },
        ["Turtle"] = new[] { "거북이", "カメ", "乌龟", "烏龜" }, ["Parrot"] = new[] { "앵무새", "オウム", "鹦鹉", "鸚鵡" },
        ["Owl"] = new[] { "부엉이", "フクロウ", "猫头鹰", "貓頭鷹" }, ["Raccoon"] = new[] { "너구리", "アライグマ", "浣熊", "浣熊" },
        ["Fox"] = new[] { "여우", "キツネ", "狐狸", "狐狸" }, ["Otter"] = new[] { "수달", "カワウソ", "水獭", "水獺" },
        ["Beaver"] = new[] { "비버", "ビーバー", "河狸", "河狸" }, ["Badger"] = new[] { "오소리", "アナグマ", "獾", "獾" },
        ["Goat"] = new[] { "염소", "ヤギ", "山羊", "山羊" }, ["Sheep"] = new[] { "양", "ヒツジ", "绵羊", "綿羊" },
        ["Pony"] = new[] { "조랑말", "ポニー", "小马", "小馬" }, ["Calf"] = new[] { "송아지", "こうし", "小牛", "小牛" },
        ["Deer"] = new[] { "사슴", "シカ", "鹿", "鹿" }, ["Boar"] = new[] { "멧돼지", "イノシシ", "野猪", "野豬" },
        ["Wolf"] = new[] { "늑대", "オオカミ", "狼", "狼" }, ["Lynx"] = new[] { "스라소니", "オオヤマネコ", "猞猁", "猞猁" },
        ["Panda"] = new[] { "판다", "パンダ", "熊猫", "熊貓" }, ["Koala"] = new[] { "코알라", "コアラ", "考拉", "無尾熊" },
        ["Penguin"] = new[] { "펭귄", "ペンギン", "企鹅", "企鵝" }, ["Seal"] = new[] { "물범", "アザラシ", "海豹", "海豹" },
        ["Kangaroo"] = new[] { "캥거루", "カンガルー", "袋鼠", "袋鼠" }, ["Monkey"] = new[] { "원숭이", "サル", "猴子", "猴子" },
        ["Zebra"] = new[] { "얼룩말", "シマウマ", "斑马", "斑馬" }, ["Camel"] = new[] { "낙타", "ラクダ", "骆驼", "駱駝" },
        ["Llama"] = new[] { "라마", "ラマ", "羊驼", "羊駝" }, ["Ostrich"] = new[] { "타조", "ダチョウ", "鸵鸟", "鴕鳥" },
        ["Flamingo"] = new[] { "플라밍고", "フラミンゴ", "火烈鸟", "紅鶴" }, ["Peacock"] = new[] { "공작", "クジャク", "孔雀", "孔雀" },
        ["Bear"] = new[] { "곰", "クマ", "熊", "熊" }, ["Moose"] = new[] { "무스", "ヘラジカ", "驼鹿", "駝鹿" },
        ["Bison"] = new[] { "들소", "バイソン", "野牛", "野牛" }, ["Tiger"] = new[] { "호랑이", "トラ", "老虎", "老虎" },
        ["Lion"] = new[] { "사자", "ライオン", "狮子", "獅子" }, ["Gorilla"] = new[] { "고릴라", "ゴリラ", "大猩猩", "大猩猩" },
        ["Rhino"] = new[] { "코뿔소", "サイ", "犀牛", "犀牛" }, ["Hippo"] = new[] { "하마", "カバ", "河马", "河馬" },
        ["Giraffe"] = new[] { "기린", "キリン", "长颈鹿", "長頸鹿" }, ["Elephant"] = new[] { "코끼리", "ゾウ", "大象", "大象" },
        ["Griffin"] = new[] { "그리핀", "グリフォン", "狮鹫", "獅鷲" }, ["Pegasus"] = new[] { "페가수스", "ペガサス", "天马", "天馬" },
        ["Unicorn"] = new[] { "유니콘", "ユニコーン", "独角兽", "獨角獸" }, ["Kirin"] = new[] { "기린수", "麒麟", "麒麟", "麒麟" },
        ["Sphinx"] = new[] { "스핑크스", "スフィンクス", "斯芬克斯", "斯芬克斯" }, ["Phoenix"] = new[] { "불사조", "フェニックス", "凤凰", "鳳凰" },
        ["Wyvern"] = new[] { "와이번", "ワイバーン", "飞龙", "飛龍" }, ["Hydra"] = new[] { "히드라", "ヒドラ", "九头蛇", "九頭蛇" },
        ["Leviathan"] = new[] { "레비아탄", "リヴァイアサン", "利维坦", "利維坦" }, ["Dragon"] = new[] { "드래곤", "ドラゴン", "巨龙", "巨龍" },
    };
}
