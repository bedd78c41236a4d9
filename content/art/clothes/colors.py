"""Clothing colours: name -> (base, light, shade, deep). The pastel names match content/art/palette.md;
the rest are the extra fabric and hair tones the DressUp table's art keys name."""

C = {
    "pink": ("#F7A8C4", "#FFD6E5", "#E685A9", "#C9638B"),
    "lavender": ("#C7B5F2", "#E7DEFF", "#A38FDB", "#7F6BBF"),
    "mint": ("#9FE3C8", "#D3F6E8", "#6FC6A4", "#4A9E80"),
    "sky": ("#A6D6F7", "#D9EFFD", "#77B5E3", "#4F8FC4"),
    "butter": ("#FFE08C", "#FFF3C4", "#F5C152", "#D39A2A"),
    "peach": ("#FFC4A3", "#FFE4D3", "#F29E7A", "#CF7654"),
    "cream": ("#FFF8EF", "#FFFFFF", "#F3E3D6", "#DDC5B3"),
    "lilac": ("#D6C2EC", "#EEE3F8", "#B9A0D8", "#9479B8"),
    "white": ("#FFFFFF", "#FFFFFF", "#EDE6F2", "#CFC3DA"),
    "rose": ("#F58FAE", "#FFC2D4", "#DE6A90", "#B84C72"),
    "coral": ("#FF9E8F", "#FFCBC2", "#EB7A6B", "#C65A4D"),
    "berry": ("#C95C8C", "#E58CB2", "#A8426F", "#82305A"),
    "red": ("#E8636B", "#F7989D", "#C9474F", "#A0343B"),
    "amber": ("#F2B25C", "#FBD79E", "#D9923A", "#B07225"),
    "gold": ("#F5CD5E", "#FFEBA8", "#DDAA3A", "#B5852A"),
    "silver": ("#D9DEE8", "#F4F6FA", "#B5BDCC", "#8E97AA"),
    "sage": ("#B5D1A5", "#DCEBD2", "#92B382", "#6F9160"),
    "green": ("#7FC98F", "#B7E6C0", "#5CAA6E", "#428A53"),
    "blue": ("#7FA8E8", "#B5CDF5", "#5C86CC", "#4368A8"),
    "violet": ("#A57FD9", "#C9AEEE", "#8560BC", "#68469C"),
    "denim": ("#7E9CC9", "#AFC4E3", "#5E7EAE", "#46628F"),
    "ink": ("#5B4A78", "#8474A0", "#45365F", "#32264A"),
    "black": ("#4A4458", "#6E677E", "#363142", "#24202E"),
    "brown": ("#A8775A", "#C99A7C", "#8A5C43", "#6B4331"),
    "choco": ("#8A5A44", "#AE7C63", "#6E4332", "#533123"),
    "blonde": ("#F7D98B", "#FFF0C2", "#E6BC62", "#C49A45"),
}

# Hair reads better a touch deeper than fabric of the same name.
HAIR = dict(C)
HAIR.update({
    "pink": ("#F39BBE", "#FFCDE0", "#DB7AA1", "#B95B82"),
    "lilac": ("#C6AEE6", "#E6DAF7", "#A68BCF", "#8368AE"),
    "silver": ("#DCDDEB", "#F6F6FC", "#B8B9D0", "#9192AD"),
    "mint": ("#9ADCC2", "#CFF2E4", "#6DBE9F", "#4B9A7E"),
    "sky": ("#9CCBF0", "#D2E9FB", "#71A9DB", "#4F86BA"),
    "black": ("#4D4460", "#756B8A", "#3A3249", "#282233"),
    "red": ("#D9646A", "#F09A9E", "#B9474E", "#943439"),
    "gold": ("#EFC25C", "#FFE39E", "#D4A23E", "#AF7F2B"),
})

INK = "#4B3352"
